/*
 * Plays controller states on a transform hierarchy, blending by layer and cross-fade. The
 * animation system calls Evaluate once a frame: it moves each layer's playheads, queues the clip
 * events they pass, finishes fades and exits, then blends a pose in shared scratch arrays and
 * writes it to the bones. Bones, parameters and layers are bound on first use and again when the
 * controller's content version changes, so a method must go through EnsureBound before it indexes
 * those arrays. Play and the cross-fade calls only edit playheads; the pose follows at the next
 * Evaluate. The scratch arrays are static, so two animators must not be posed at the same time.
 */
using System.Runtime.InteropServices;

namespace IronRails.Engine;

/// <summary>What an animator reports about the state of a layer (an empty layer reports no name).</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>
    /// Null marks the empty info. A default value also has a null layerName, so state has to be
    /// tested before layerName is used.
    /// </summary>
    private readonly AnimatorState? state;
    private readonly string layerName;

    internal AnimatorStateInfo(AnimatorState? state, string layerName, float normalizedTime, float length, float speedMultiplier)
    {
        this.state = state;
        this.layerName = layerName;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>True for the state's name, or "Layer.State".</summary>
    public bool IsName(string name)
    {
        if (state is null || name is null)
        {
            return false;
        }
        if (name == state.name)
        {
            return true;
        }
        // Compares with "Layer.State" without building that string. For layer "Base" and state
        // "Run" the length must be 4 + 1 + 3 = 8, which also guarantees that the index of the dot
        // is in range.
        return name.Length == layerName.Length + 1 + state.name.Length
            && name.StartsWith(layerName, StringComparison.Ordinal)
            && name[layerName.Length] == '.'
            && name.EndsWith(state.name, StringComparison.Ordinal);
    }

    public string name => state?.name ?? "";

    public int shortNameHash => state?.nameHash ?? 0;

    /// <summary>
    /// Gives the same number as shortNameHash; the layer name is not mixed in.
    /// </summary>
    public int fullPathHash => state?.nameHash ?? 0;

    /// <summary>Seconds one pass of the state takes at its own speed (the animator's speed aside).</summary>
    public float length { get; }

    /// <summary>Passes played: the integer part counts loops.</summary>
    public float normalizedTime { get; }

    /// <summary>
    /// The state's own factor only; the parameter-driven part is in speedMultiplier.
    /// </summary>
    public float speed => state?.speed ?? 0f;

    public float speedMultiplier { get; }

    public bool loop => state?.clip?.isLooping ?? false;
}

/// <summary>Whether an animator keeps writing its pose while nobody can see it.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate,

    /// <summary>Out of view: time, states and events advance, the bones keep their last pose.</summary>
    CullUpdateTransforms,
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the transforms below its object.
/// Each layer has a current state and, while cross-fading, the next one; layer 0 poses every
/// animated transform (unanimated ones keep their rest pose), higher layers override only the
/// transforms their clips animate, by the layer's weight. Advanced once a frame after Update,
/// in scaled time unless <see cref="useUnscaledTime"/>.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// A position in one state. It is a struct, so assigning next to current copies the position,
    /// and changes must be made through a ref.
    /// </summary>
    private struct Playhead
    {
        /// <summary>
        /// Index into the controller's states, or -1 for nothing playing.
        /// </summary>
        public int state;
        /// <summary>
        /// Seconds in clip time, with state speed already applied. It is not wrapped at the end of
        /// a loop, which lets normalizedTime count passes.
        /// </summary>
        public float time;
        /// <summary>
        /// True until the first Advance, so that an event lying exactly on the start time is still
        /// queued.
        /// </summary>
        public bool isFresh;
    }

    private struct LayerPlay
    {
        /// <summary>
        /// With no fade running this is the only playhead read; next then holds leftover data and
        /// must not be trusted without checking isInTransition.
        /// </summary>
        public Playhead current;
        public Playhead next;
        public bool isInTransition;
        /// <summary>
        /// Seconds of fade, above zero while isInTransition is set, because Pose divides by it.
        /// </summary>
        public float duration;
        public float elapsed;
        /// <summary>
        /// Not used for layer 0, which counts as 1 everywhere it is read.
        /// </summary>
        public float weight;
    }

    private AnimatorController? controllerRef;
    /// <summary>
    /// The controller content version the arrays below were built for; int.MinValue means a new
    /// bind is wanted.
    /// </summary>
    private int boundVersion = int.MinValue;
    /// <summary>
    /// Parallel to the layout's paths, as are the rest arrays and boneChannels. An entry is null
    /// when no transform was found, and such a bone is blended but not written.
    /// </summary>
    private Transform?[] bones = [];
    private Vector3[] restPos = [];
    private Quaternion[] restRot = [];
    private Vector3[] restScl = [];
    private byte[] boneChannels = [];
    /// <summary>
    /// Indexed by state, then by track of that state's clip; the value is an index into bones.
    /// </summary>
    private int[][] trackBones = [];
    private bool hasScale;
    private LayerPlay[] layers = [];

    // Blending scratch, shared by every animator: a pose is made and written in one go, so a
    // crowd works through one small block of memory instead of a dozen arrays per figure.
    private static Vector3[] outPos = [];
    private static Quaternion[] outRot = [];
    private static Vector3[] outScl = [];
    private static Vector3[] layerPos = [];
    private static Quaternion[] layerRot = [];
    private static Vector3[] layerScl = [];
    /// <summary>
    /// Sum of the clip weights that reached each bone in the layer being blended. The matching
    /// layerPos, layerRot or layerScl entry is meaningful only where this is above zero; elsewhere
    /// it holds values from an earlier layer or animator.
    /// </summary>
    private static float[] coverPos = [];
    private static float[] coverRot = [];
    private static float[] coverScl = [];
    private float[] parameters = [];
    /// <summary>
    /// Values saved by ResetAfterClone for the next Bind, which uses them up.
    /// </summary>
    private float[]? parametersBeforeBind;
    /// <summary>
    /// Slot in the animation system's list, -1 when not registered. The list code updates it when
    /// entries move, so nothing else should change it while registered.
    /// </summary>
    internal int systemIndex = -1;

    private const byte HasPos = AnimatorController.HasPosition;
    private const byte HasRot = AnimatorController.HasRotation;
    private const byte HasScl = AnimatorController.HasScale;

    /// <summary>Multiplies every state's playback and the cross-fades.</summary>
    public float speed = 1f;

    public bool useUnscaledTime;

    /// <summary>With <see cref="AnimatorCullingMode.CullUpdateTransforms"/>, out of the main camera's view the states and events go on but no pose is written.</summary>
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>The ball, in the animator's own space, that must be out of view for culling: a standing figure by default.</summary>
    public Vector3 cullingCenter = new(0f, 1f, 0f);

    /// <summary>
    /// Scaled by the largest absolute axis of the world scale, then widened by a fixed margin: at
    /// scale 2 the default gives 1.5 * 2 + 1.5 = 4.5.
    /// </summary>
    public float cullingRadius = 1.5f;

    public AnimatorController? runtimeAnimatorController
    {
        get => controllerRef;
        set
        {
            // Assigning the same controller again must not restart its states.
            if (ReferenceEquals(controllerRef, value))
            {
                return;
            }
            controllerRef = value;
            boundVersion = int.MinValue;
            // Without layers the next bind starts each one in its default state. Binding waits
            // until something needs it.
            layers = [];
        }
    }

    public int layerCount => controllerRef?.layerCount ?? 0;

    public bool hasBoundPlayables => controllerRef is not null;

    /// <summary>A stable hash of a name, for the hash overloads.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            // 32-bit FNV-1a taken over UTF-16 chars instead of bytes. The unchecked block is
            // required: the starting constant does not fit an int, and the multiplication is meant
            // to wrap.
            var h = (int)2166136261;
            foreach (var ch in name)
            {
                h = (h ^ ch) * 16777619;
            }
            return h;
        }
    }

    protected internal override void OnEnable() => AnimationSystem.Register(this);

    /// <summary>
    /// While disabled, Evaluate is not called by the system, so playheads stay put and resume from
    /// there on enable.
    /// </summary>
    protected internal override void OnDisable() => AnimationSystem.Unregister(this);

    /// <summary>
    /// Makes a copy independent of its source. Arrays are replaced, not cleared, so one still
    /// shared with the source is left intact. Empty bones make the next bind find the copy's own
    /// transforms and rest pose, and empty layers start it in the default states; only parameter
    /// values carry over.
    /// </summary>
    internal override void ResetAfterClone()
    {
        systemIndex = -1;
        parametersBeforeBind = parameters.Length > 0 ? (float[])parameters.Clone() : null;
        boundVersion = int.MinValue;
        bones = [];
        trackBones = [];
        layers = [];
        parameters = [];
    }

    /// <summary>
    /// Looks up the receivers of the controller's clip events on this object, and of any other
    /// names given (events that are added to the clips later), so that a crowd's first events do
    /// not do it in the frame they fire.
    /// </summary>
    public void PrepareEvents(params string[] moreNames)
    {
        // A set, because several clips commonly use the same event name and each needs preparing
        // once.
        var names = new HashSet<string>(moreNames, StringComparer.Ordinal);
        if (controllerRef is { } c)
        {
            foreach (var state in c.states)
            {
                if (state.clip is { } clip)
                {
                    foreach (var e in clip.events)
                    {
                        names.Add(e.name);
                    }
                }
            }
        }
        AnimationEventDispatch.Prepare(gameObject, names);
    }

    /// <summary>Finds the animated transforms again and takes their current local pose as the rest pose.</summary>
    public void Rebind()
    {
        // Forces Bind even though the controller's content is unchanged. Parameter values and
        // playheads survive it.
        boundVersion = int.MinValue;
        EnsureBound();
    }

    /// <summary>
    /// Gate for everything that reads bones, parameters or layers. It returns false only without a
    /// controller; after true the arrays fit the controller's present content.
    /// </summary>
    private bool EnsureBound()
    {
        var c = controllerRef;
        if (c is null)
        {
            return false;
        }
        var version = c.ContentVersion();
        if (version == boundVersion)
        {
            return true;
        }
        Bind(c);
        // Recorded after Bind, so a bind that throws is tried again on the next call.
        boundVersion = version;
        return true;
    }

    private void Bind(AnimatorController c)
    {
        var layout = c.BindLayout();
        var n = layout.paths.Length;
        trackBones = layout.trackBones;
        boneChannels = layout.channels;
        hasScale = layout.hasScale;
        var found = Resolve(layout);
        // If the same transforms are found again, the stored rest pose stays, since the bones may
        // by now hold an animated pose. The length test comes first because ReferencesMatch
        // indexes the old array, and the comparison must run before bones is replaced.
        var keepRest = bones.Length == n && ReferencesMatch(found);
        bones = found;
        if (!keepRest)
        {
            restPos = new Vector3[n];
            restRot = new Quaternion[n];
            restScl = new Vector3[n];
            for (var i = 0; i < n; i++)
            {
                var t = bones[i];
                // The neutral values only fill the slots of missing bones.
                restPos[i] = t?.localPosition ?? Vector3.zero;
                restRot[i] = t?.localRotation ?? Quaternion.identity;
                restScl[i] = t?.localScale ?? Vector3.one;
            }
        }
        EnsureScratch(n);

        var oldParameters = parametersBeforeBind ?? parameters;
        parametersBeforeBind = null;
        parameters = new float[c.parameterNames.Count];
        for (var i = 0; i < parameters.Length; i++)
        {
            // Values carry over by position, not by name. With two old values and three
            // parameters, the first two are kept and the third takes its default.
            parameters[i] = i < oldParameters.Length ? oldParameters[i] : c.parameterDefaults[i];
        }
        foreach (var s in c.states)
        {
            // Stored on the state, which belongs to the controller, so animators playing that
            // controller share it. -1 makes Multiplier return 1.
            s.speedParameterIndex = s.speedParameter is not null && c.parameterIndex.TryGetValue(s.speedParameter, out var pi) ? pi : -1;
        }

        // With an unchanged layer count, the running playheads and weights are left alone, so a
        // content change does not interrupt playback. Otherwise existing layers are copied and
        // only added ones are initialised.
        if (layers.Length != c.layerCount)
        {
            var old = layers;
            layers = new LayerPlay[c.layerCount];
            for (var l = 0; l < layers.Length; l++)
            {
                if (l < old.Length)
                {
                    layers[l] = old[l];
                    continue;
                }
                var def = c.layers[l];
                var start = def.defaultState is not null ? c.FindState(l, def.defaultState) : null;
                layers[l] = new LayerPlay
                {
                    weight = l == 0 ? 1f : def.defaultWeight,
                    current = new Playhead { state = start?.index ?? -1, isFresh = true },
                };
            }
        }
    }

    private static void EnsureScratch(int n)
    {
        // The nine arrays are replaced together, so the length of one speaks for the rest. They
        // only grow, at least doubling: 40 slots become 80 when 50 are needed, and 100 when 100
        // are. Old contents can go, because Pose fills or clears what it reads.
        if (outPos.Length >= n)
        {
            return;
        }
        var size = Math.Max(n, outPos.Length * 2);
        outPos = new Vector3[size];
        outRot = new Quaternion[size];
        outScl = new Vector3[size];
        layerPos = new Vector3[size];
        layerRot = new Quaternion[size];
        layerScl = new Vector3[size];
        coverPos = new float[size];
        coverRot = new float[size];
        coverScl = new float[size];
    }

    /// <summary>The transforms of the layout's paths: a name is the first of that name below, depth first, found in one walk for all.</summary>
    private Transform?[] Resolve(AnimatorController.Layout layout)
    {
        var paths = layout.paths;
        var found = new Transform?[paths.Length];
        // Number of names still to be found by the deep walk; it lets the walk stop as soon as the
        // last one is found.
        var left = layout.deepCount;
        for (var i = 0; i < paths.Length; i++)
        {
            var path = paths[i];
            // An empty path is the animator's own transform, one with a slash goes to Find, and a
            // plain name is left for FindDeep.
            if (path.Length == 0)
            {
                found[i] = transform;
            }
            else if (path.Contains('/'))
            {
                found[i] = transform.Find(path);
            }
        }
        if (left > 0)
        {
            FindDeep(transform, layout.deepIndex, found, ref left);
        }
        return found;
    }

    /// <summary>
    /// Tests a child before its descendants and those before the next sibling. With two transforms
    /// called "Hand", the one met first in that order wins, because a filled slot is not
    /// overwritten. The starting transform itself is not tested. The ref count ends the loops at
    /// every depth once it reaches zero.
    /// </summary>
    private static void FindDeep(Transform t, Dictionary<string, int> deepIndex, Transform?[] found, ref int left)
    {
        var children = t.children;
        for (var k = 0; k < children.Count && left > 0; k++)
        {
            var c = children[k];
            if (deepIndex.TryGetValue(c.gameObject.name, out var i) && found[i] is null)
            {
                found[i] = c;
                left--;
            }
            FindDeep(c, deepIndex, found, ref left);
        }
    }

    private bool ReferencesMatch(Transform?[] list)
    {
        for (var i = 0; i < list.Length; i++)
        {
            // Two nulls match as well, so a path missing both times does not count as a change.
            if (!ReferenceEquals(list[i], bones[i]))
            {
                return false;
            }
        }
        return true;
    }

    // ---- parameters and layers ----

    public void SetFloat(string name, float value)
    {
        var i = ParameterIndex(name);
        if (i >= 0)
        {
            parameters[i] = value;
        }
    }

    public void SetFloat(int id, float value)
    {
        // An unknown hash is ignored silently, unlike an unknown name, which logs a warning.
        if (EnsureBound() && controllerRef!.parameterHashIndex.TryGetValue(id, out var i))
        {
            parameters[i] = value;
        }
    }

    public float GetFloat(string name)
    {
        var i = ParameterIndex(name);
        return i >= 0 ? parameters[i] : 0f;
    }

    public float GetFloat(int id) =>
        EnsureBound() && controllerRef!.parameterHashIndex.TryGetValue(id, out var i) ? parameters[i] : 0f;

    /// <summary>
    /// Returns -1 both without a controller and for an unknown name, but warns only about the name.
    /// </summary>
    private int ParameterIndex(string name)
    {
        if (!EnsureBound())
        {
            return -1;
        }
        if (controllerRef!.parameterIndex.TryGetValue(name, out var i))
        {
            return i;
        }
        Log.Warning($"Animator on {this.name}: parameter '{name}' does not exist");
        return -1;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        if (EnsureBound() && layer >= 0 && layer < layers.Length)
        {
            // A weight given to layer 0 is stored without effect: GetLayerWeight and Pose use 1
            // for it.
            layers[layer].weight = Mathf.Clamp01(weight);
        }
    }

    public float GetLayerWeight(int layer) =>
        EnsureBound() && layer >= 0 && layer < layers.Length ? (layer == 0 ? 1f : layers[layer].weight) : 0f;

    /// <summary>
    /// Reads the controller directly and needs no binding. The first layer with the exact name
    /// wins; -1 means none.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        var c = controllerRef;
        if (c is not null)
        {
            for (var i = 0; i < c.layers.Count; i++)
            {
                if (c.layers[i].name == layerName)
                {
                    return i;
                }
            }
        }
        return -1;
    }

    public string GetLayerName(int layer) => controllerRef is not null && layer >= 0 && layer < controllerRef.layerCount ? controllerRef.layers[layer].name : "";

    public bool HasState(int layer, int stateHash) => controllerRef?.FindState(layer, stateHash) is not null;

    // ---- playing ----

    /// <summary>Jumps to a state. A negative-infinite time keeps a state that already plays where it is, else starts at 0.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(Lookup(stateName, layer), normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(Lookup(stateNameHash, layer), normalizedTime, null);

    private void Play(AnimatorState? state, float normalizedTime, string? requested)
    {
        if (state is null)
        {
            Missing(requested);
            return;
        }
        // Safe to index because the callers' Lookup has bound the layers first. The layer comes
        // from the state found, not from the caller's argument. //
        ref var lp = ref layers[state.layer];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // Applies only outside a fade. Playing the current state during a fade cancels the
            // fade and restarts the state at 0.
            if (!lp.isInTransition && lp.current.state == state.index)
            {
                return;
            }
            normalizedTime = 0f;
        }
        lp.isInTransition = false;
        // Normalized time becomes clip seconds: 0.25 in a 2 second clip starts at 0.5.
        lp.current = new Playhead { state = state.index, time = normalizedTime * ClipLength(state), isFresh = true };
    }

    /// <summary>Blends to a state over a share of the current state's length, starting the new one at a normalized time.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        var state = Lookup(stateName, layer);
        if (state is null)
        {
            Missing(stateName);
            return;
        }
        ref var lp = ref layers[state.layer];
        // Uses the same halfway rule as StartTransition, so the duration is measured on the state
        // that will really be faded from.
        var source = lp.isInTransition && lp.elapsed >= lp.duration * 0.5f ? lp.next.state : lp.current.state;
        // This length includes the state's speed: a 2 second clip at speed 2 lasts 1 second, so a
        // share of 0.25 fades for 0.25 seconds. An empty layer has no source, and the target's
        // length stands in.
        var sourceLength = source >= 0 ? StateLength(controllerRef!.states[source]) : StateLength(state);
        var offset = float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset * ClipLength(state);
        StartTransition(state, normalizedTransitionDuration * sourceLength, offset);
    }

    /// <summary>Blends to a state over seconds, starting the new one a number of seconds into its clip.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        var state = Lookup(stateName, layer);
        if (state is null)
        {
            Missing(stateName);
            return;
        }
        StartTransition(state, fixedTransitionDuration, fixedTimeOffset);
    }

    private void StartTransition(AnimatorState state, float duration, float offset)
    {
        ref var lp = ref layers[state.layer];
        // No fade time means a jump, which restarts the state even if it is already the current
        // one.
        if (duration <= 0f)
        {
            lp.isInTransition = false;
            lp.current = new Playhead { state = state.index, time = offset, isFresh = true };
            return;
        }
        if (lp.isInTransition)
        {
            // The running fade keeps its duration and progress, so calling this every frame with
            // the same target does not hold it at the start.
            if (lp.next.state == state.index)
            {
                // Already heading there.
                return;
            }
            // Interrupted: carry on from whichever side dominates the blend now.
            if (lp.elapsed >= lp.duration * 0.5f)
            {
                // If a 0.4 second fade from A to B is interrupted by C at 0.3, B becomes the
                // current side at the time it had reached. At 0.1, A stays and B is dropped.
                lp.current = lp.next;
            }
        }
        lp.next = new Playhead { state = state.index, time = offset, isFresh = true };
        lp.isInTransition = true;
        lp.duration = duration;
        lp.elapsed = 0f;
    }

    private AnimatorState? Lookup(string stateName, int layer) => EnsureBound() ? controllerRef!.FindState(layer, stateName) : null;

    private AnimatorState? Lookup(int hash, int layer) => EnsureBound() ? controllerRef!.FindState(layer, hash) : null;

    private void Missing(string? stateName)
    {
        // Lookup also returns null when there is no controller; that case stays silent.
        if (controllerRef is not null)
        {
            Log.Warning($"Animator on {name}: state '{stateName ?? "(hash)"}' could not be found");
        }
    }

    /// <summary>
    /// A state without a clip counts as 1 second long, which keeps the normalized time divisions
    /// defined.
    /// </summary>
    private static float ClipLength(AnimatorState s) => s.clip?.length ?? 1f;

    private float Multiplier(AnimatorState s) => s.speedParameterIndex >= 0 ? parameters[s.speedParameterIndex] : 1f;

    private float StateLength(AnimatorState s)
    {
        // The absolute value gives reversed states a positive length: a 2 second clip at speed -2
        // with multiplier 0.5 takes 2 seconds. A state that practically stands still gets an
        // infinite length, not a division by zero.
        var v = MathF.Abs(s.speed * Multiplier(s));
        return v > 1e-6f ? ClipLength(s) / v : float.PositiveInfinity;
    }

    // ---- state info ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        EnsureBound() && layer >= 0 && layer < layers.Length ? Info(layers[layer].current, layer) : default;

    /// <summary>The state being entered while a cross-fade runs; an empty info otherwise.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        EnsureBound() && layer >= 0 && layer < layers.Length && layers[layer].isInTransition ? Info(layers[layer].next, layer) : default;

    public bool IsInTransition(int layer) => EnsureBound() && layer >= 0 && layer < layers.Length && layers[layer].isInTransition;

    private AnimatorStateInfo Info(Playhead p, int layer)
    {
        if (p.state < 0)
        {
            return default;
        }
        var s = controllerRef!.states[p.state];
        // Both values in the division are clip time, so speed must not enter again: 3 seconds in a
        // 2 second clip give 1.5.
        return new AnimatorStateInfo(s, controllerRef.layers[layer].name, p.time / ClipLength(s), StateLength(s), Multiplier(s));
    }

    // ---- evaluation ----

    /// <summary>Advances by a frame and writes the pose (the animation system calls this after Update).</summary>
    internal void Evaluate(float dt, bool isPosed = true)
    {
        if (!EnsureBound())
        {
            return;
        }
        var c = controllerRef!;
        var step = dt * speed;
        for (var l = 0; l < layers.Length; l++)
        {
            ref var lp = ref layers[l];
            Advance(ref lp.current, step, c);
            if (lp.isInTransition)
            {
                Advance(ref lp.next, step, c);
                // Absolute, so a fade also completes when the animator runs backwards.
                lp.elapsed += MathF.Abs(step);
                if (lp.elapsed >= lp.duration)
                {
                    // The entered state keeps the time it reached during the fade; it does not
                    // restart.
                    lp.current = lp.next;
                    lp.isInTransition = false;
                }
            }
            if (!lp.isInTransition && lp.current.state >= 0)
            {
                var s = c.states[lp.current.state];
                // Exits wait until no fade is running, so a clip that ends while still fading in
                // leaves only once the fade is complete. Looping states and states without a clip
                // do not exit this way. The check follows Advance, so events at the clip's end are
                // already queued.
                if (s.exitState is not null && s.clip is not null && !s.clip.isLooping && lp.current.time >= s.clip.length)
                {
                    ExitTo(ref lp, s, c);
                }
            }
        }
        if (isPosed)
        {
            Pose(c);
        }
    }

    private static void ExitTo(ref LayerPlay lp, AnimatorState s, AnimatorController c)
    {
        // An empty exit name, or one not found, leads to state -1: the layer fades to nothing and
        // what lies beneath shows through, which for layer 0 is the rest pose.
        var target = s.exitState!.Length == 0 ? null : c.FindState(s.layer, s.exitState);
        lp.next = new Playhead { state = target?.index ?? -1, isFresh = true };
        lp.isInTransition = s.exitDuration > 0f;
        lp.duration = s.exitDuration;
        lp.elapsed = 0f;
        if (!lp.isInTransition)
        {
            // With no fade the swap happens now, but the new state first advances in the next
            // Evaluate.
            lp.current = lp.next;
        }
    }

    private void Advance(ref Playhead p, float step, AnimatorController c)
    {
        if (p.state < 0)
        {
            return;
        }
        var s = c.states[p.state];
        var from = p.time;
        p.time += step * s.speed * Multiplier(s);
        var clip = s.clip;
        // Backward or halted playback queues nothing, except for the check of the start time on a
        // fresh state. During a fade both states come through here, so both queue events.
        if (clip is not null && clip.events.Count > 0 && (p.time > from || p.isFresh))
        {
            QueueEvents(clip, from, p.time, p.isFresh);
        }
        p.isFresh = false;
    }

    /// <summary>Queues the events of (from, to], or [from, to] on a state's first step; each pass of a loop counts.</summary>
    private void QueueEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var length = clip.length;
        if (!clip.isLooping)
        {
            // The clip has already run out and only its last pose is held, so no event is left to
            // pass.
            if (from > length)
            {
                return;
            }
            QueueRange(clip, from, MathF.Min(to, length), includeStart);
            return;
        }
        // For a 1 second clip going from 0.9 to 1.2, cycle is 0 and lo is 0.9. The first pass
        // queues (0.9, 1], the second has end 0.2 and queues [0, 0.2].
        var cycle = MathF.Floor(from / length);
        var lo = from - cycle * length;
        var inclusive = includeStart;
        // A long frame cannot replay more than a few passes.
        for (var pass = 0; pass < 4; pass++)
        {
            var end = to - cycle * length;
            if (end <= length)
            {
                QueueRange(clip, lo, end, inclusive);
                return;
            }
            QueueRange(clip, lo, length, inclusive);
            cycle++;
            lo = 0f;
            // After the seam the pass begins at 0, and an event placed there has not been counted
            // yet.
            inclusive = true;
        }
    }

    private void QueueRange(AnimationClip clip, float lo, float hi, bool inclusive)
    {
        var events = clip.events;
        var system = AnimationSystem.Instance;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var t = e.time;
            if ((inclusive ? t >= lo : t > lo) && t <= hi)
            {
                // Only stored here, in the order of the clip's list. Receivers run after all poses
                // are written, so they cannot alter the event list during this loop.
                system.Queue(this, e);
            }
        }
    }

    private void Pose(AnimatorController c)
    {
        var n = bones.Length;
        var scaled = hasScale;
        // Starting from rest returns a bone to its rest pose when the playing clips do not animate
        // it, instead of leaving it where an earlier state put it.
        Array.Copy(restPos, outPos, n);
        Array.Copy(restRot, outRot, n);
        if (scaled)
        {
            Array.Copy(restScl, outScl, n);
        }
        for (var l = 0; l < layers.Length; l++)
        {
            ref var lp = ref layers[l];
            var weight = l == 0 ? 1f : lp.weight;
            if (weight <= 0f)
            {
                continue;
            }
            // Cover is counted per layer. The layer values need no clearing, since the first
            // sample on a bone overwrites them.
            Array.Clear(coverPos, 0, n);
            Array.Clear(coverRot, 0, n);
            if (scaled)
            {
                Array.Clear(coverScl, 0, n);
            }
            if (lp.isInTransition)
            {
                var t = Mathf.Clamp01(lp.elapsed / lp.duration);
                Accumulate(lp.current, 1f - t, c);
                Accumulate(lp.next, t, c);
            }
            else
            {
                Accumulate(lp.current, 1f, c);
            }
            for (var b = 0; b < n; b++)
            {
                if (coverPos[b] > 0f)
                {
                    // Cover is 1 when both sides of a fade animate the bone, and less when only
                    // one does. With layer weight 0.5 and only the next clip animating the bone at
                    // t = 0.4, it moves 0.2 of the way from the layers beneath.
                    outPos[b] = Vector3.LerpUnclamped(outPos[b], layerPos[b], weight * coverPos[b]);
                }
                if (coverRot[b] > 0f)
                {
                    outRot[b] = Quaternion.Lerp(outRot[b], layerRot[b], weight * coverRot[b]);
                }
                if (scaled && coverScl[b] > 0f)
                {
                    outScl[b] = Vector3.LerpUnclamped(outScl[b], layerScl[b], weight * coverScl[b]);
                }
            }
        }
        for (var b = 0; b < n; b++)
        {
            var t = bones[b];
            if (t is null)
            {
                continue;
            }
            var ch = boneChannels[b];
            // Only channels the layout flags are written, so a position set by other code on a
            // rotation-only bone survives. When both are animated they are set in one call.
            if ((ch & (HasPos | HasRot)) == (HasPos | HasRot))
            {
                t.SetLocalPositionAndRotation(outPos[b], outRot[b]);
            }
            else if ((ch & HasRot) != 0)
            {
                t.localRotation = outRot[b];
            }
            else if ((ch & HasPos) != 0)
            {
                t.localPosition = outPos[b];
            }
            if ((ch & HasScl) != 0)
            {
                t.localScale = outScl[b];
            }
        }
    }

    /// <summary>
    /// Adds one playhead's clip to the layer as a running weighted average, so the result does not
    /// depend on knowing the total weight beforehand. An empty state or one without a clip adds no
    /// cover, which lets the layers beneath show.
    /// </summary>
    private void Accumulate(Playhead p, float w, AnimatorController c)
    {
        if (p.state < 0 || w <= 0f)
        {
            return;
        }
        var s = c.states[p.state];
        var clip = s.clip;
        if (clip is null)
        {
            return;
        }
        var time = ClipTime(clip, p.time);
        var map = trackBones[p.state];
        // A span looks straight into the list's storage, so tracks and keys must not be added or
        // removed while sampling.
        var tracks = CollectionsMarshal.AsSpan(clip.tracks);
        for (var i = 0; i < map.Length && i < tracks.Length; i++)
        {
            var track = tracks[i];
            var b = map[i];
            var positions = CollectionsMarshal.AsSpan(track.positions);
            if (positions.Length > 0)
            {
                var v = AnimationTrack.Sample(positions, time);
                var sum = coverPos[b] + w;
                // With weights 0.75 and 0.25, the first sample is taken whole and the second
                // blended in by 0.25 / 1. The first must not be blended, because layerPos still
                // holds stale data.
                layerPos[b] = coverPos[b] > 0f ? Vector3.LerpUnclamped(layerPos[b], v, w / sum) : v;
                coverPos[b] = sum;
            }
            var rotations = CollectionsMarshal.AsSpan(track.rotations);
            if (rotations.Length > 0)
            {
                var q = AnimationTrack.Sample(rotations, time);
                var sum = coverRot[b] + w;
                layerRot[b] = coverRot[b] > 0f ? Quaternion.Lerp(layerRot[b], q, w / sum) : q;
                coverRot[b] = sum;
            }
            var scales = CollectionsMarshal.AsSpan(track.scales);
            if (scales.Length > 0)
            {
                var v = AnimationTrack.Sample(scales, time);
                var sum = coverScl[b] + w;
                layerScl[b] = coverScl[b] > 0f ? Vector3.LerpUnclamped(layerScl[b], v, w / sum) : v;
                coverScl[b] = sum;
            }
        }
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        var length = clip.length;
        if (clip.isLooping)
        {
            // Floor, not truncation, also wraps negative times from reversed playback: -0.25 in a
            // 1 second clip becomes 0.75.
            var t = time - MathF.Floor(time / length) * length;
            return t;
        }
        // Past either end a non-looping clip holds its first or last pose, also while an exit fade
        // runs on beyond the end.
        return Mathf.Clamp(time, 0f, length);
    }
}
