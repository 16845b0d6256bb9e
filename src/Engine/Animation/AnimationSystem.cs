namespace IronRails.Engine;

/// <summary>
/// Runs after Update: every enabled animator advances and writes its pose, then the aim
/// constraints bend the posed chains, then the events the clips passed are delivered. Events go
/// out after all poses are written so that a receiver changing states cannot disturb a pose
/// half-way; what it starts is seen from the next frame.
/// </summary>
internal sealed class AnimationSystem : IFrameSystem
{
    private static AnimationSystem? instance;

    private readonly List<Animator> animators = new();
    private readonly List<AimConstraint> constraints = new();
    private readonly List<(Animator animator, AnimationEvent animationEvent)> pending = new();
    private readonly List<(Animator animator, AnimationEvent animationEvent)> delivering = new();

    public int Order => 0;

    public static AnimationSystem Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new AnimationSystem();
                EngineLoop.AddSystem(instance);
                CodeWarmer.Warm(typeof(AnimationSystem), typeof(Animator), typeof(AnimationTrack), typeof(AimConstraint), typeof(AnimationEventDispatch));
            }
            return instance;
        }
    }

    public static void Register(Animator a) => SwapList.Add(Instance.animators, a, ref a.systemIndex);

    public static void Unregister(Animator a)
    {
        if (instance is not null)
        {
            SwapList.Remove(instance.animators, a, ref a.systemIndex, static (x, i) => x.systemIndex = i);
        }
    }

    public static void Register(AimConstraint c) => SwapList.Add(Instance.constraints, c, ref c.systemIndex);

    public static void Unregister(AimConstraint c)
    {
        if (instance is not null)
        {
            SwapList.Remove(instance.constraints, c, ref c.systemIndex, static (x, i) => x.systemIndex = i);
        }
    }

    internal void Queue(Animator animator, AnimationEvent animationEvent) => pending.Add((animator, animationEvent));

    /// <summary>Added to a culled animator's ball: the camera moves after the poses are written, so a figure about to come into view is already posed.</summary>
    private const float CullingMargin = 1.5f;

    public void FrameStep(float dt)
    {
        var camera = Camera.main;
        var frustum = camera != null ? new ViewFrustum(camera!) : default;
        // Walked by index: an event receiver may add or remove animators.
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            try
            {
                var isPosed = camera == null || a.cullingMode == AnimatorCullingMode.AlwaysAnimate || IsInView(a, frustum);
                a.Evaluate(a.useUnscaledTime ? Time.unscaledDeltaTime : dt, isPosed);
            }
            catch (Exception e)
            {
                Log.Error($"Animator on {a.name} failed: {e}");
            }
        }
        for (var i = 0; i < constraints.Count; i++)
        {
            constraints[i].Apply();
        }
        Deliver();
    }

    private static bool IsInView(Animator a, in ViewFrustum frustum)
    {
        var t = a.transform;
        var scale = t.lossyScale;
        var radius = a.cullingRadius * MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));
        return frustum.IsVisible(t.TransformPoint(a.cullingCenter), radius + CullingMargin);
    }

    private void Deliver()
    {
        if (pending.Count == 0)
        {
            return;
        }
        delivering.AddRange(pending);
        pending.Clear();
        foreach (var (animator, animationEvent) in delivering)
        {
            if (animator != null && animator.isActiveAndEnabled)
            {
                AnimationEventDispatch.Send(animator.gameObject, animationEvent);
            }
        }
        delivering.Clear();
    }

    public void LateFrameStep()
    {
    }

    public void Reset()
    {
        foreach (var a in animators)
        {
            a.systemIndex = -1;
        }
        foreach (var c in constraints)
        {
            c.systemIndex = -1;
        }
        animators.Clear();
        constraints.Clear();
        pending.Clear();
        delivering.Clear();
    }
}
