namespace IronRails.Bot;

/// <summary>
/// How well the bot plays: how long it takes to start turning onto a new target, how fast its
/// finger may drag, how far off its aim starts and how quickly that settles while it holds on
/// a target, how often it goes for a worse target, and how often it tries for the head.
/// </summary>
public sealed record BotProfile
{
    public required string name { get; init; }

    /// <summary>Seconds between choosing a target and starting to turn onto it.</summary>
    public float reactionTime { get; init; }

    /// <summary>Fastest drag, in screen widths per second; 0 leaves only the per-frame step limit.</summary>
    public float maxDragSpeed { get; init; }

    /// <summary>
    /// Scale of the bot's per-frame drag step. The expert's flick covers as many degrees a frame
    /// as it did when a drag across the screen turned 150 degrees, now that it turns by the view's width.
    /// </summary>
    public float dragStepScale { get; init; } = 1f;

    /// <summary>Aim error in degrees when it starts on a target, and what it settles to.</summary>
    public float startAimError { get; init; }
    public float settledAimError { get; init; }

    /// <summary>Seconds for the aim error to close about two thirds of the way to its settled value.</summary>
    public float aimSettleTime { get; init; } = 1f;

    /// <summary>Chance that a new target is not the one easiest to reach.</summary>
    public float worseTargetChance { get; init; }

    /// <summary>Chance that it goes for the head of a new target; the expert alternates instead.</summary>
    public float headAimChance { get; init; }

    /// <summary>The expert keeps today's play: every frame the easiest target, at once and exactly.</summary>
    public bool isExact => startAimError <= 0f && reactionTime <= 0f && worseTargetChance <= 0f && maxDragSpeed <= 0f;

    /// <summary>A first-time player with a mouse.</summary>
    public static readonly BotProfile Novice = new()
    {
        name = "novice",
        reactionTime = 0.4f,
        maxDragSpeed = 0.3f,
        startAimError = 7f,
        settledAimError = 2f,
        aimSettleTime = 1.2f,
        worseTargetChance = 0.35f,
        headAimChance = 0.1f,
    };

    /// <summary>A regular.</summary>
    public static readonly BotProfile Casual = new()
    {
        name = "casual",
        reactionTime = 0.25f,
        maxDragSpeed = 0.8f,
        startAimError = 3f,
        settledAimError = 0.3f,
        aimSettleTime = 0.6f,
        worseTargetChance = 0.15f,
        headAimChance = 0.3f,
    };

    public static readonly BotProfile Expert = new() { name = "expert", dragStepScale = 5f };

    public static readonly BotProfile[] All = [Novice, Casual, Expert];

    public static BotProfile? Find(string name) => All.FirstOrDefault(p => string.Equals(p.name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Share of the turn onto a new target that its first aim misses by (a short flick lands closer).</summary>
    public const float FlickErrorShare = 0.25f;

    /// <summary>The aim error after holding on a target this long.</summary>
    public float AimError(float heldTime) => AimError(heldTime, startAimError);

    /// <summary>The same, starting from a given error.</summary>
    public float AimError(float heldTime, float startError) =>
        settledAimError + (Math.Max(startError, settledAimError) - settledAimError) * MathF.Exp(-Math.Max(0f, heldTime) / Math.Max(1e-3f, aimSettleTime));

    /// <summary>The error a new target starts with, for a turn of this many degrees onto it.</summary>
    public float StartError(float turnDegrees) => Math.Min(startAimError, settledAimError + FlickErrorShare * Math.Abs(turnDegrees));

    /// <summary>The longest drag in pixels over one frame of this length.</summary>
    public float MaxDragStep(float screenWidth, float deltaTime) =>
        maxDragSpeed > 0f ? maxDragSpeed * screenWidth * deltaTime : float.MaxValue;
}
