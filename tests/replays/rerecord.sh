#!/usr/bin/env bash
# Records the stored runs of this folder again, after a change of play that is meant: each run
# is made anew with the options listed in tests/Bot.Tests/ReplayCorpusTests.cs and played back
# once to prove it. Look over the changed summary lines (git diff tests/replays/*.end) before
# committing them.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
cd "$here/../.."
IRONRAILS_RERECORD="$here" dotnet test tests/Bot.Tests --filter "FullyQualifiedName~ReplayCorpusTests.AStoredRunPlaysAsRecorded" "$@"
git --no-pager diff --stat -- tests/replays || true
