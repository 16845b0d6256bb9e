using System.Runtime;

namespace IronRails.App;

/// <summary>
/// The runtime writes down which methods this start had to compile (generics over the game's
/// types mostly, which the ahead-of-time image cannot hold) and, on the next start, compiles
/// them on a spare core before the main thread asks for them. The list lives beside the
/// program, not in the player's data folder: it belongs to this build, and every player of it
/// starts the same way. A folder that cannot be written only means no list.
/// </summary>
internal static class StartupJit
{
    public const string ProfileName = "startup.jitprofile";

    public static void Start()
    {
        var folder = AppContext.BaseDirectory;
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(ProfileName);
    }
}
