namespace IronRails.Engine;

/// <summary>One named state of a layer: a clip played at a speed, optionally times a float parameter.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, int layer, int index)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.clip = clip;
        this.layer = layer;
        this.index = index;
    }

    public string name { get; }

    public int nameHash { get; }

    public int layer { get; }

    internal int index { get; }

    private AnimationClip? clipRef;

    /// <summary>Absent for an empty state (the layer then adds nothing to the pose).</summary>
    public AnimationClip? clip
    {
        get => clipRef;
        set
        {
            clipRef = value;
            revision++;
            AnimatorController.contentGeneration++;
        }
    }

    /// <summary>Bumped when the clip is swapped, so animators bind the new one.</summary>
    internal int revision { get; private set; }

    public float speed { get; set; } = 1f;

    /// <summary>A float parameter the speed is multiplied by (as "MoveMultiplier" does for walking), or null.</summary>
    public string? speedParameter { get; set; }

    internal int speedParameterIndex = -1;

    /// <summary>For a clip that does not loop: the state entered when it ends ("" for the layer's empty state), or null to hold the last pose.</summary>
    public string? exitState { get; set; }

    public float exitDuration { get; set; } = 0.1f;
}

public sealed class AnimatorLayer
{
    internal readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);
    internal readonly Dictionary<int, AnimatorState> byHash = new();

    internal AnimatorLayer(string name, float defaultWeight, int index)
    {
        this.name = name;
        this.defaultWeight = defaultWeight;
        this.index = index;
    }

    public string name { get; }

    public int index { get; }

    /// <summary>The base layer always counts fully; this weighs the layers above it.</summary>
    public float defaultWeight { get; set; }

    /// <summary>The state played on start; null leaves the layer empty.</summary>
    public string? defaultState { get; set; }
}

/// <summary>
/// The shared description an animator plays: layers of named states and float parameters.
/// Built once by content and used by every copy of a template; play state lives in the animator.
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorLayer> layers = new();
    internal readonly List<AnimatorState> states = new();
    internal readonly List<string> parameterNames = new();
    internal readonly List<float> parameterDefaults = new();
    internal readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    internal readonly Dictionary<int, int> parameterHashIndex = new();

    public AnimatorController(string name = "Controller")
    {
        this.name = name;
        layers.Add(new AnimatorLayer("Base Layer", 1f, 0));
    }

    public string name { get; }

    /// <summary>Changes with every state, clip or parameter added, so animators re-bind.</summary>
    internal int version { get; private set; }

    /// <summary>Bumped by any change to any controller, state or clip: until it moves, content versions stand.</summary>
    internal static int contentGeneration;

    private int cachedGeneration = -1;
    private int cachedContentVersion;

    public int layerCount => layers.Count;

    public AnimatorLayer GetLayer(int index) => layers[index];

    public int AddLayer(string layerName, float defaultWeight = 1f)
    {
        layers.Add(new AnimatorLayer(layerName, defaultWeight, layers.Count));
        version++;
        contentGeneration++;
        return layers.Count - 1;
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip, int layer = 0, float speed = 1f, string? speedParameter = null)
    {
        if (layer < 0 || layer >= layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"controller {name} has no layer {layer}");
        }
        var l = layers[layer];
        if (l.byName.ContainsKey(stateName))
        {
            throw new ArgumentException($"layer {l.name} already has a state {stateName}");
        }
        var state = new AnimatorState(stateName, clip, layer, states.Count) { speed = speed, speedParameter = speedParameter };
        if (speedParameter is not null)
        {
            AddParameter(speedParameter, 1f);
        }
        states.Add(state);
        l.byName[stateName] = state;
        l.byHash[state.nameHash] = state;
        if (layer == 0 && l.defaultState is null)
        {
            l.defaultState = stateName;
        }
        version++;
        contentGeneration++;
        return state;
    }

    public void AddParameter(string parameterName, float defaultValue = 0f)
    {
        if (parameterIndex.ContainsKey(parameterName))
        {
            return;
        }
        parameterIndex[parameterName] = parameterNames.Count;
        parameterHashIndex[Animator.StringToHash(parameterName)] = parameterNames.Count;
        parameterNames.Add(parameterName);
        parameterDefaults.Add(defaultValue);
        version++;
        contentGeneration++;
    }

    public bool HasState(int layer, string stateName) => layer >= 0 && layer < layers.Count && layers[layer].byName.ContainsKey(stateName);

    public AnimatorState? FindState(int layer, string stateName)
    {
        if (layer < 0)
        {
            foreach (var l in layers)
            {
                if (l.byName.TryGetValue(stateName, out var s))
                {
                    return s;
                }
            }
            return null;
        }
        return layer < layers.Count && layers[layer].byName.TryGetValue(stateName, out var found) ? found : null;
    }

    internal AnimatorState? FindState(int layer, int hash)
    {
        if (layer < 0)
        {
            foreach (var l in layers)
            {
                if (l.byHash.TryGetValue(hash, out var s))
                {
                    return s;
                }
            }
            return null;
        }
        return layer < layers.Count && layers[layer].byHash.TryGetValue(hash, out var found) ? found : null;
    }

    /// <summary>Every clip of the controller, each once.</summary>
    public IEnumerable<AnimationClip> animationClips => states.Where(s => s.clip is not null).Select(s => s.clip!).Distinct();

    /// <summary>What every animator of this controller binds to, the same for all: the animated paths, what each animates, and each state's tracks as path indices.</summary>
    internal sealed class Layout
    {
        public int contentVersion;
        public string[] paths = [];
        public byte[] channels = [];
        public int[][] trackBones = [];
        public bool hasScale;

        /// <summary>Paths that are plain names (found at any depth), by name.</summary>
        public readonly Dictionary<string, int> deepIndex = new(StringComparer.Ordinal);
        public int deepCount;
    }

    private Layout? layout;

    internal const byte HasPosition = 1;
    internal const byte HasRotation = 2;
    internal const byte HasScale = 4;

    /// <summary>Made once per content version, so a crowd of the same kind binds without repeating it.</summary>
    internal Layout BindLayout()
    {
        var version = ContentVersion();
        if (layout is { } cached && cached.contentVersion == version)
        {
            return cached;
        }
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var paths = new List<string>();
        var channels = new List<byte>();
        var trackBones = new int[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var clip = states[s].clip;
            var map = new int[clip?.tracks.Count ?? 0];
            for (var t = 0; t < map.Length; t++)
            {
                var track = clip!.tracks[t];
                if (!index.TryGetValue(track.path, out var b))
                {
                    b = paths.Count;
                    index[track.path] = b;
                    paths.Add(track.path);
                    channels.Add(0);
                }
                map[t] = b;
                channels[b] |= (byte)((track.hasPosition ? HasPosition : 0) | (track.hasRotation ? HasRotation : 0) | (track.hasScale ? HasScale : 0));
            }
            trackBones[s] = map;
        }
        var made = new Layout
        {
            contentVersion = version,
            paths = paths.ToArray(),
            channels = channels.ToArray(),
            trackBones = trackBones,
        };
        for (var i = 0; i < made.paths.Length; i++)
        {
            made.hasScale |= (made.channels[i] & HasScale) != 0;
            var path = made.paths[i];
            if (path.Length > 0 && !path.Contains('/'))
            {
                made.deepIndex[path] = i;
                made.deepCount++;
            }
        }
        layout = made;
        return made;
    }

    /// <summary>Sum of the clip versions: a clip gaining tracks after binding shows up here.</summary>
    internal int ContentVersion()
    {
        // Asked by every animator several times a frame; content changes only while it is built.
        if (cachedGeneration == contentGeneration)
        {
            return cachedContentVersion;
        }
        var v = version;
        foreach (var s in states)
        {
            v = unchecked(v * 31 + s.revision);
            if (s.clip is not null)
            {
                v = unchecked(v * 31 + s.clip.version);
            }
        }
        cachedGeneration = contentGeneration;
        cachedContentVersion = v;
        return v;
    }
}
