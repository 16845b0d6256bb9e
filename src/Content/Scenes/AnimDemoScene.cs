/*
 * Builds a test stage entirely in code: light, camera, ground, obstacles, a navigation surface and
 * two box humanoids that share one animator controller. Build makes the scenery first and then
 * calls Humanoid for each figure, which assembles rig, boxes, animator, ragdoll and agent. After
 * that the nested components drive themselves from Update. Performer cycles through timed phases
 * and switches between agent and ragdoll, Traveller swaps between two end points, and Slider moves
 * the block in their world. Positions are literal numbers that depend on one another, so the
 * ground, the surface, the start points and the route tables have to be changed together.
 */
namespace IronRails.Content;

/// <summary>
/// Box humanoids on a small stage: one walks, runs and attacks in turn and falls as a ragdoll
/// when clicked (getting up again a few seconds later); another walks back and forth across a
/// field of walls and a sliding block, finding its way around them.
/// </summary>
public static class AnimDemoScene
{
    public const string Name = "AnimDemo";

    private static readonly Color skin = new(0.96f, 0.78f, 0.6f);

    public static void Build()
    {
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.6f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.78f, 0.86f, 0.93f);
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 80f;

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // The background takes the fog colour, so distant geometry fades into it without a visible
        // edge. The fog colour must therefore be set before this line.
        camera.backgroundColor = RenderSettings.fogColor;
        cameraObject.transform.SetPositionAndRotation(new Vector3(0f, 9f, -7.5f), Quaternion.Euler(47f, 0f, 0f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.intensity = 1.05f;
        sun.color = new Color(1f, 0.96f, 0.9f);
        sun.transform.rotation = Quaternion.Euler(55f, -35f, 0f);

        // The box is one unit thick and centred at -0.5, which puts its top at y = 0, the height
        // used by the routes and by GetUp. It covers x from -7 to 7 and z from -8 to 16.
        var ground = Box("Ground", new Vector3(0f, -0.5f, 4f), new Vector3(14f, 1f, 24f), new Color(0.45f, 0.62f, 0.38f));
        ground.AddComponent<BoxCollider>();
        var groundMaterial = ground.GetComponent<MeshRenderer>()!.sharedMaterial;
        groundMaterial.pattern = MaterialPattern.Checker;
        groundMaterial.patternColor = new Color(0.41f, 0.57f, 0.34f);
        groundMaterial.patternScale = 0.5f;

        // The walls of the course: solid level geometry the walkable grid takes from physics.
        var wallColor = new Color(0.72f, 0.66f, 0.58f);
        // This wall spans x from -5.5 to -0.5 and the next one x from 1 to 6, at different depths.
        // The open sides are staggered, so a straight line down the course is not enough.
        Box("Wall West", new Vector3(-3f, 0.6f, 5f), new Vector3(5f, 1.2f, 0.6f), wallColor).AddComponent<BoxCollider>();
        Box("Wall East", new Vector3(3.5f, 0.6f, 8f), new Vector3(5f, 1.2f, 0.6f), wallColor).AddComponent<BoxCollider>();
        Box("Pillar", new Vector3(2f, 0.9f, 4.2f), new Vector3(1f, 1.8f, 1f), new Color(0.62f, 0.6f, 0.7f)).AddComponent<BoxCollider>();

        // A block sliding across the course: it carves the grid wherever it is.
        var slider = Box("Sliding Block", new Vector3(0f, 0.5f, 11f), new Vector3(2.5f, 1f, 1f), new Color(0.85f, 0.45f, 0.2f));
        slider.AddComponent<NavObstacle>().size = Vector3.one;
        slider.AddComponent<Slider>();

        var surface = new GameObject("Walkable Ground").AddComponent<NavSurface>();
        // Centre and size repeat the footprint of the ground box, 14 by 24 around z = 4. Resize
        // one and the other has to follow.
        surface.transform.position = new Vector3(0f, 0f, 4f);
        surface.size = new Vector3(14f, 0f, 24f);
        surface.cellSize = 0.25f;
        // Matches the radius given to the agents in Humanoid. With a smaller value here, paths
        // could run closer to the walls than the body's width allows.
        surface.agentRadius = 0.35f;

        var controller = HumanoidClips.StandardController("Demo Humanoid");
        // The start point is the first entry of Performer's corners, just as the traveller below
        // starts on the first entry of its ends.
        var performer = Humanoid("Walker", new Vector3(-1.6f, 0f, -3f), controller, new Color(0.85f, 0.25f, 0.2f), new Color(0.25f, 0.28f, 0.4f));
        performer.AddComponent<Performer>();
        var traveller = Humanoid("Traveller", new Vector3(-2f, 0f, 13f), controller, new Color(0.25f, 0.5f, 0.9f), new Color(0.3f, 0.3f, 0.32f));
        traveller.AddComponent<Traveller>();

        Label("click the walker", new Vector3(-0.5f, 2.4f, 1.8f), new Color(0.45f, 0.1f, 0.08f));
        Label("walks round the walls", new Vector3(0f, 2.2f, 14.5f), new Color(0.1f, 0.2f, 0.5f));
    }

    private static GameObject Box(string name, Vector3 position, Vector3 size, Color color)
    {
        var go = PrimitiveFactory.Create(PrimitiveType.Cube, name, color);
        go.transform.position = position;
        go.transform.localScale = size;
        return go;
    }

    private static void Label(string caption, Vector3 at, Color color)
    {
        var go = new GameObject($"Label {caption}");
        go.transform.position = at;
        var text = go.AddComponent<TextMesh>();
        text.text = caption;
        text.characterSize = 0.45f;
        text.color = color;
        text.billboard = true;
    }

    /// <summary>
    /// Order matters here: the rig is built first because Ragdoll.Build works on it, and the
    /// callback hangs one coloured box on each part it is handed. The caller adds the behaviour
    /// component afterwards, so that component finds the animator, ragdoll and agent already in
    /// place.
    /// </summary>
    private static GameObject Humanoid(string name, Vector3 at, AnimatorController controller, Color shirt, Color trousers)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var rig = HumanoidRig.Build(go, part =>
        {
            // Head and lower arms show skin, torso and upper arms the shirt. A part with another
            // name, the hips for example, falls through to the trousers colour.
            var color = part.name switch
            {
                HumanoidRig.Head => skin,
                HumanoidRig.LowerArmL or HumanoidRig.LowerArmR => skin,
                HumanoidRig.Torso or HumanoidRig.UpperArmL or HumanoidRig.UpperArmR => shirt,
                _ => trousers,
            };
            var box = PrimitiveFactory.Create(PrimitiveType.Cube, part.name + " Box", color);
            // Parented without keeping the world position, then placed in the part's own space, so
            // the box follows its joint whether animation or ragdoll moves it.
            box.transform.SetParent(part.transform, false);
            box.transform.localPosition = part.boxCenter;
            box.transform.localScale = part.boxSize;
        });
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        Ragdoll.Build(rig);
        var agent = go.AddComponent<NavAgent>();
        agent.radius = 0.35f;
        agent.angularSpeed = 360f;
        agent.acceleration = 10f;
        return go;
    }

    /// <summary>Walks a square, runs it, stops to attack; when clicked it drops as a ragdoll and later gets up.</summary>
    public sealed class Performer : Component
    {
        private static readonly Vector3[] corners =
        [
            new(-1.6f, 0f, -3f), new(1.6f, 0f, -3f), new(1.6f, 0f, 0.5f), new(-1.6f, 0f, 0.5f),
        ];

        private Animator? animator;
        private NavAgent? agent;
        private Ragdoll? ragdoll;
        private HumanoidRig? rig;
        /// <summary>
        /// Index into corners of the current target. It keeps its value through attacks and
        /// knockdowns, so the round resumes where it broke off.
        /// </summary>
        private int corner;
        /// <summary>
        /// 0 walks, 1 runs, 2 attacks. The value -1 means no phase has begun, and NextPhase turns
        /// it into 0.
        /// </summary>
        private int phase = -1;
        private float phaseEnd;
        /// <summary>
        /// Game time at which the ragdoll may rise. Update reads it while the ragdoll is active,
        /// and Knock sets it in the same call that activates the ragdoll.
        /// </summary>
        private float getUpAt = -1f;

        protected override void Start()
        {
            animator = GetComponent<Animator>();
            agent = GetComponent<NavAgent>();
            ragdoll = GetComponent<Ragdoll>();
            rig = GetComponent<HumanoidRig>();
            NextPhase();
        }

        private void NextPhase()
        {
            // Steps -1, 0, 1, 2 and back to 0, so the attack is followed by walking again.
            phase = (phase + 1) % 3;
            switch (phase)
            {
                case 0:
                    Move("Walk", 1.4f, 1.4f);
                    phaseEnd = Time.time + 5f;
                    break;
                case 1:
                    Move("Run", 3.6f, 1.2f);
                    phaseEnd = Time.time + 4f;
                    break;
                default:
                    // The agent is halted for the attack and stays so until Move clears the flag
                    // at the next walk.
                    agent!.isStopped = true;
                    animator!.CrossFadeInFixedTime("Attack", 0.2f, 0);
                    phaseEnd = Time.time + 1.2f;
                    break;
            }
        }

        /// <summary>
        /// Sets agent speed and animation multiplier together so that the steps fit the ground
        /// covered, and sends the current corner again so that the route continues after a halt or
        /// a warp.
        /// </summary>
        private void Move(string state, float speed, float multiplier)
        {
            agent!.isStopped = false;
            agent.speed = speed;
            animator!.SetFloat(HumanoidClips.MoveMultiplier, multiplier);
            animator.CrossFadeInFixedTime(state, 0.2f, 0);
            agent.SetDestination(corners[corner]);
        }

        protected override void Update()
        {
            // While the body lies on the ground the agent is disabled, so this branch returns
            // before any code that asks the agent for its path or counts phases.
            if (ragdoll!.isRagdollActive)
            {
                if (Time.time >= getUpAt)
                {
                    GetUp();
                }
                return;
            }
            if (Input.GetMouseButtonDown(0) && Camera.main != null)
            {
                var ray = Camera.main!.ScreenPointToRay(Input.mousePosition);
                // The ray reports its nearest hit, so a click counts if that collider belongs to
                // this figure's hierarchy. A wall in front of the figure blocks it.
                if (Physics.Raycast(ray, out var hit, 100f) && hit.collider != null && hit.collider!.transform.IsChildOf(transform))
                {
                    Knock(hit);
                    return;
                }
            }
            // The remaining distance says nothing useful while a new path is still being computed,
            // hence the pending test. The attack phase is left out because the figure stands still
            // then.
            if (phase < 2 && !agent!.pathPending && agent.remainingDistance < 0.2f)
            {
                corner = (corner + 1) % corners.Length;
                agent.SetDestination(corners[corner]);
            }
            if (Time.time >= phaseEnd)
            {
                NextPhase();
            }
        }

        private void Knock(RaycastHit hit)
        {
            // The agent is switched off before the ragdoll takes over, so that the two do not both
            // move the figure.
            agent!.enabled = false;
            ragdoll!.SetActive(true);
            var push = (hit.point - Camera.main!.transform.position).normalized;
            // The upward part is replaced after normalising, so a camera looking down does not
            // press the body into the floor. From the camera at (0, 9, -7.5) to a hit at (0, 1, 0)
            // the direction is about (0, -0.73, 0.68). It becomes (0, 0.3, 0.68), an impulse of
            // about (0, 18, 41).
            push.y = 0.3f;
            var body = hit.rigidbody ?? ragdoll.ClosestBody(hit.point);
            if (body != null)
            {
                ragdoll.AddImpulseAt(body!, push * 60f, hit.point);
            }
            getUpAt = Time.time + 4f;
            Log.Info($"{name} knocked down at {hit.point}");
        }

        private void GetUp()
        {
            // The root follows where the body lies; the animation takes the joints back from there.
            var hips = rig!.Bone(HumanoidRig.Hips)!;
            // Read before the ragdoll is switched off, because afterwards the joints go back to
            // the animation and the resting place would be lost.
            var lying = hips.position;
            ragdoll!.SetActive(false);
            transform.position = new Vector3(lying.x, 0f, lying.z);
            agent!.enabled = true;
            // The agent is enabled first and then warped, so it continues from the new root
            // position and not from where it was knocked down.
            agent.Warp(transform.position);
            animator!.Play("StandUp", 0, 0f);
            // Resetting the phase makes the next one a walk, whichever phase the knock
            // interrupted. It begins once the 1.6 seconds for standing up have passed.
            phase = -1;
            phaseEnd = Time.time + 1.6f;
            Log.Info($"{name} gets up");
        }
    }

    /// <summary>Walks to the far side of the course and back, round whatever is in the way.</summary>
    public sealed class Traveller : Component
    {
        private static readonly Vector3[] ends = [new(-2f, 0f, 13f), new(1.5f, 0f, 1.5f)];
        private NavAgent? agent;
        private int end;

        protected override void Start()
        {
            // No destination is set here. The first leg begins when the arrival test in Update
            // passes, which flips the index from 0 to 1 and sends the figure to the far end.
            agent = GetComponent<NavAgent>();
            agent!.speed = 1.6f;
            var animator = GetComponent<Animator>()!;
            animator.SetFloat(HumanoidClips.MoveMultiplier, 1.5f);
            animator.Play("Walk", 0, 0f);
        }

        protected override void Update()
        {
            if (!agent!.pathPending && agent.remainingDistance < 0.2f)
            {
                end = 1 - end;
                agent.SetDestination(ends[end]);
            }
        }
    }

    /// <summary>Slides a block back and forth across the course.</summary>
    public sealed class Slider : Component
    {
        protected override void Update()
        {
            var p = transform.position;
            // Position comes straight from the clock and not from small steps, so it cannot drift.
            // The centre swings between -3.5 and 3.5 with a full cycle of about 18 seconds (2π /
            // 0.35), while y and z stay as Build placed them.
            p.x = 3.5f * MathF.Sin(Time.time * 0.35f);
            transform.position = p;
        }
    }
}
