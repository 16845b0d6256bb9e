/*
 * Builds roadside props as game objects and wires up the components that run them later. Each
 * builder makes a root, hangs shapes, colliders and rigid bodies on it, fills in component fields
 * and returns what the level needs to script it. Block, Piece and AsPiece turn a shape into a
 * kinematic body, and the crate stack, brick wall and vehicles hand those bodies to a
 * DestructibleWall or DestructibleCar. Some builders keep their root inactive until the fields are
 * set, so that components wake with their data in place. The small components at the end act on
 * waking or starting, and two of them write global state (the random generator and the render
 * settings), so the last one to run wins.
 */
namespace IronRails.Content.Levels;

using IronRails.Content.Enemies;
using static LevelKit;

/// <summary>
/// Scripted props of the road and the village: bystanders, crate stacks and brick walls that
/// come down, parked cars and trucks, sliding doors, pickups, swaying cloth and random dressing.
/// </summary>
public static class PropKit
{
    public static readonly Color Concrete = new(0.7f, 0.7f, 0.68f);
    public static readonly Color CrateWood = new(0.7f, 0.52f, 0.3f);

    /// <summary>Paint a car or a house may be given: one of these, picked when the level loads.</summary>
    public static Material[] Paints(string name, params Color[] colors) =>
        colors.Select((c, i) => new Material(c, $"{name} {i}")).ToArray();

    /// <summary>The piece's first material is switched to one of the paints when it wakes.</summary>
    public static MaterialSwitcher Repaint(GameObject piece, Material[] paints)
    {
        // The array is handed on as it is, so several pieces given the same paints share one array
        // while each has a switcher of its own.
        var switcher = piece.AddComponent<MaterialSwitcher>();
        switcher.skinnedMeshRenderer = piece.GetComponent<MeshRenderer>();
        switcher.materials = paints;
        return switcher;
    }

    /// <summary>Loose pieces a share of which is hidden, and sets of alternatives of which one is shown.</summary>
    public static Decorator Dress(GameObject on, int chance, GameObject[] many, params GameObject[][] oneOf)
    {
        var decorator = on.AddComponent<Decorator>();
        decorator.chance = chance;
        decorator.randomMany = many;
        // Each array passed after the loose pieces becomes one DecoratorArray, so two sets make
        // two independent choices; with no sets the result is an empty array, not null.
        decorator.decoratorArray = oneOf.Select(set => new DecoratorArray { randomOne = set }).ToArray();
        return decorator;
    }

    /// <summary>
    /// A bystander in everyday clothes. Every box is a hit-box that hands the hit to him, the
    /// head two and a half times; he stands, or walks when his sequence says so.
    /// </summary>
    public static Citizen Citizen(Transform parent, Vector3 at, float yaw, Color shirt, Color trousers, Color? hat = null)
    {
        var go = new GameObject("Citizen");
        // Kept inactive while he is put together, so that no component wakes before the rig,
        // hit-boxes and fields below are in place; SetActive(true) at the end must stay last.
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        // Sets the world pose after parenting, so the position and yaw hold whatever the parent's
        // own transform is.
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        var skin = new Color(0.93f, 0.76f, 0.6f);
        var rig = HumanoidRig.Build(go, part =>
        {
            // Colours go by bone name: bare head and forearms give short sleeves, torso and upper
            // arms take the shirt, and whatever is left falls through to the trousers, so a bone
            // added to the rig would be trouser-coloured too.
            var color = part.name switch
            {
                HumanoidRig.Head or HumanoidRig.LowerArmL or HumanoidRig.LowerArmR => skin,
                HumanoidRig.Torso or HumanoidRig.UpperArmL or HumanoidRig.UpperArmR => shirt,
                _ => trousers,
            };
            Part(part.transform!, PrimitiveType.Cube, part.name + " Box", color, part.boxCenter, part.boxSize);
        });
        if (hat is Color h)
        {
            // Hung on the head bone rather than the root, so the hat follows the head in the clips
            // and in the ragdoll.
            Part(rig.Bone(HumanoidRig.Head)!, PrimitiveType.Cylinder, "Hat", h, new Vector3(0f, 0.28f, 0f), new Vector3(0.34f, 0.06f, 0.34f));
        }
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = HumanoidClips.StandardController("Citizen");
        go.AddComponent<AnimatorSpeeds>();
        // Runs before the loop below, which looks up the colliders and rigid bodies of the
        // finished bones.
        Ragdoll.Build(rig, 65f);
        foreach (var bone in rig.parts)
        {
            var boneObject = bone.transform!.gameObject;
            // Only a collider on the bone object itself counts, not one on its children; a bone
            // without one cannot be hit and gets no CitizenPart.
            if (boneObject.GetComponent<Collider>() == null)
            {
                continue;
            }
            var part = boneObject.AddComponent<CitizenPart>();
            // The name decides the part type: the head bone is HEAD and every other bone with a
            // collider is BODY.
            part.partType = boneObject.name == HumanoidRig.Head ? ENEMYPARTTYPE.HEAD : ENEMYPARTTYPE.BODY;
            part.hitSound = [ProceduralSounds.Hit];
            // The search starts at the bone and climbs, so a bone without its own body uses the
            // nearest one above it. The true argument includes inactive objects, which is needed
            // because the whole figure is still inactive here.
            part.rb = boneObject.GetComponentInParent<Rigidbody>(true);
        }
        var citizen = go.AddComponent<Citizen>();
        citizen.isRagDoll = true;
        go.SetActive(true);
        return citizen;
    }

    /// <summary>
    /// A bystander crossing from where he stands to <paramref name="to"/> once told: a mover
    /// carries him while his sequence walks him, and he stops where he is if he is shot.
    /// </summary>
    public static Action Crossing(Citizen citizen, Vector3 to, float speed = 1.4f)
    {
        // This call only prepares the walk; nothing moves until the returned delegate runs. Each
        // call adds another Actor and AnimationPlayer, so call it once per citizen.
        var go = citizen.gameObject;
        var walk = new GameObject("Walk");
        walk.transform.SetParent(go.transform, false);
        var actor = go.AddComponent<Actor>();
        actor.actorType = ACTORATYPE.MOVE;
        actor.targetPosition = to;
        actor.moveSpeed = speed;
        actor.endAction = ACTORACTIONTYPE.CUSTOM_EVENT;
        var animation = go.AddComponent<AnimationPlayer>();
        var animator = go.GetComponent<Animator>();
        // Time is distance over speed, measured from where he stands now: 7 m at 1.4 m/s gives 5
        // s. Place him before calling this, and keep the speed above zero.
        var seconds = Vector3.Distance(go.transform.position, to) / speed;
        // Walk is held for the travel time worked out above and then fades to Idle, so the legs
        // stop at about the moment the mover arrives.
        animation.sequence =
        [
            new AnimationPlayerElement { animator = animator, stateName = "Walk", isCrossPlay = true, crossPlayDuration = 0.2f, duration = seconds },
            new AnimationPlayerElement { animator = animator, stateName = "Idle", isCrossPlay = true, crossPlayDuration = 0.3f, duration = 1f },
        ];
        // The height difference is dropped so that he turns only about the vertical axis and does
        // not lean towards a higher or lower target.
        var face = to - go.transform.position;
        face.y = 0f;
        // Death during the crossing has to stop both halves: the mover, which would go on sliding
        // the body along, and the sequence, which would go on driving the animator.
        citizen.OnDeathEvent.AddListener(() =>
        {
            actor.isWork = false;
            animation.sequence = [];
        });
        return () =>
        {
            // The delegate may be called long after it was made, when he has been destroyed or
            // shot already. The death listener has fired by then, so without this check the mover
            // would start again on a dead man.
            if (citizen == null || citizen.IsDead())
            {
                return;
            }
            // A target straight above, below or within 1 cm of him (0.01 squared is 1e-4) gives no
            // usable direction for LookRotation, so he keeps the yaw he has.
            if (face.sqrMagnitude > 1e-4f)
            {
                go.transform.rotation = Quaternion.LookRotation(face);
            }
            actor.Action();
            animation.PlaySequence();
        };
    }

    /// <summary>
    /// A stack of crates, <paramref name="columns"/> wide and <paramref name="rows"/> high, each
    /// resting on the one below; whoever stands on the top row dies when it comes down.
    /// </summary>
    public static DestructibleWall[] CrateStack(Transform parent, Vector3 at, float yaw, int columns, int rows, float size = 1.2f, float health = 60f)
    {
        var root = Group("Crate Stack", parent);
        root.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        // Indexed by column first and then by row, with row 0 on the ground.
        var grid = new DestructibleWall[columns, rows];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                // Centres the row on the root: three columns of size 1.2 stand at x = -1.2, 0 and
                // 1.2, two columns at -0.6 and 0.6.
                var x = (c - (columns - 1) * 0.5f) * size;
                // Calls the private Block of this class. The height r + 0.5 puts the bottom of row
                // 0 on the ground, the factor 0.98 leaves a thin gap between neighbours, and the
                // parity test alternates the two wood colours like a chessboard.
                var block = Block(root.transform, "Crate", new Vector3(x, size * (r + 0.5f), 0f), Vector3.one * size * 0.98f, r % 2 == c % 2 ? CrateWood : Wood, health);
                // Band and slat are children of the scaled crate, so their numbers are fractions
                // of its size: 1.03 means the band stands 1.5% of the crate's width proud on each
                // side, whatever the size.
                Part(block.transform, PrimitiveType.Cube, "Band", DarkWood, Vector3.zero, new Vector3(1.03f, 0.14f, 1.03f));
                Part(block.transform, PrimitiveType.Cube, "Slat", DarkWood, new Vector3(0f, 0f, -0.51f), new Vector3(0.14f, 1.2f, 0.03f), new Vector3(0f, 0f, 45f));
                grid[c, r] = block;
            }
        }
        // A second pass, because a crate can point to the one above only once that one exists. It
        // stops one row short, so the top row is given no topParts.
        for (var r = 0; r < rows - 1; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                grid[c, r].topParts = [grid[c, r + 1]];
            }
        }
        // The LevelKit prefix is required: the Block method declared in this class hides the
        // statically imported one of the same name.
        LevelKit.Block(root.transform.position, new Vector3(columns * size, 0f, size), yaw);
        var all = new List<DestructibleWall>();
        foreach (var b in grid)
        {
            all.Add(b);
        }
        return [.. all];
    }

    /// <summary>The top block of each column of a stack, as made by <see cref="CrateStack"/>.</summary>
    public static DestructibleWall[] TopRow(DestructibleWall[] stack, int columns) => stack.Skip(stack.Length - columns).ToArray();

    /// <summary>
    /// Makes one breakable box for crates and bricks alike. It starts kinematic, so a stack stands
    /// still without the physics having to balance it. The collider is added at its default unit
    /// size and follows the scale of the shape; the mass is 40 whatever that size.
    /// </summary>
    private static DestructibleWall Block(Transform parent, string name, Vector3 local, Vector3 size, Color color, float health)
    {
        var go = Part(parent, PrimitiveType.Cube, name, color, local, size);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 40f;
        var wall = go.AddComponent<DestructibleWall>();
        wall.rb = rb;
        wall.health = health;
        return wall;
    }

    /// <summary>
    /// A brick wall in one piece that swaps into its bricks when it breaks: the bricks take the
    /// hit and tumble, the footing stays, and whoever it falls on behind it is killed.
    /// </summary>
    public static DestructibleWall BrickWall(Transform parent, Vector3 at, float yaw, float width, float height, float health = 140f)
    {
        var root = Group("Brick Wall", parent);
        root.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        // The unbroken wall and the bricks are siblings under the root, not parent and child, so
        // the bricks do not inherit this scale and can be shown while the whole is hidden.
        var whole = Part(root.transform, PrimitiveType.Cube, "Wall", Brick, new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, 0.5f));
        whole.AddComponent<BoxCollider>();
        var wall = whole.AddComponent<DestructibleWall>();
        wall.isRoot = true;
        wall.health = health;
        // Sits at local height 0.5, which is the wall's top face, and is scaled with it: on a wall
        // 2 m high it is 0.12 m thick. As a child of the whole, it disappears along with it.
        Part(whole.transform, PrimitiveType.Cube, "Coping", Stone, new Vector3(0f, 0.5f, 0f), new Vector3(1.04f, 0.06f, 1.3f));
        var pieces = new List<DestructibleWall>();
        const float brickW = 0.9f;
        const float brickH = 0.45f;
        // The brick size is only a target; the counts are rounded and the bricks stretched to fill
        // the wall. A width of 4 gives 4 / 0.9 = 4.4, so 4 columns of 1 m. The minimum of 1 keeps
        // a very small wall from having no bricks and from dividing by zero below.
        var columns = Mathf.Max(1, Mathf.RoundToInt(width / brickW));
        var rows = Mathf.Max(1, Mathf.RoundToInt(height / brickH));
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var x = (c - (columns - 1) * 0.5f) * (width / columns);
                // The factors 0.96 and 0.94 leave joints between the bricks, and every second row
                // takes a darker red.
                var piece = Block(root.transform, "Brick", new Vector3(x, (r + 0.5f) * (height / rows), 0f), new Vector3(width / columns * 0.96f, height / rows * 0.94f, 0.48f), r % 2 == 0 ? Brick : new Color(0.66f, 0.34f, 0.27f), 40f);
                // Only the bottom row is marked, which makes it the footing that stays when the
                // rest falls.
                piece.isKinematicPart = r == 0;
                // The bricks fill the same space as the whole wall, so they stay hidden, colliders
                // included, until the wall breaks.
                piece.gameObject.SetActive(false);
                pieces.Add(piece);
            }
        }
        wall.parts = [.. pieces];
        LevelKit.Block(root.transform.position, new Vector3(width, 0f, 0.6f), yaw);
        return wall;
    }

    /// <summary>A car parked by the road: no driver, no gun, it stands and rocks a little until it is shot to pieces.</summary>
    public static DestructibleCar ParkedCar(Transform parent, Vector3 at, float yaw, Material[] paints)
    {
        var root = Group("Parked Car", parent);
        root.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        // One box on the root covers the car from 0.1 to 1.5 m above the ground. The loose pieces
        // lie on the Ignore Raycast layer, so ordinary raycasts pass them and meet this box.
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(1.9f, 1.4f, 4.2f);
        box.center = new Vector3(0f, 0.8f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 1100f;
        var car = root.AddComponent<DestructibleCar>();
        car.rb = rb;
        car.health = 90f;
        // Body and panels hang on the frame but the wheels on the root, so the frame can be moved
        // on its own while the wheels keep their place.
        var frame = Group("Frame", root.transform);
        car.basePart = frame.transform;
        // The first paint is the colour until the switcher acts, so the paints array must hold at
        // least one entry; an empty one throws here. The body is not among the loose pieces.
        var body = Part(frame.transform, PrimitiveType.Cube, "Body", paints[0].color, new Vector3(0f, 0.65f, 0f), new Vector3(1.9f, 0.6f, 4.2f));
        Repaint(body, paints);
        // The windscreen passes null for paints and so keeps its glass colour; every other panel
        // in this list gets a switcher over the same array.
        var pieces = new List<Rigidbody>
        {
            Piece(frame.transform, PrimitiveType.Cube, "Roof", paints[0].color, new Vector3(0f, 1.25f, -0.2f), new Vector3(1.7f, 0.55f, 2.2f), paints),
            Piece(frame.transform, PrimitiveType.Cube, "Hood", paints[0].color, new Vector3(0f, 1.0f, 1.5f), new Vector3(1.8f, 0.08f, 1.1f), paints),
            Piece(frame.transform, PrimitiveType.Cube, "Windscreen", new Color(0.6f, 0.75f, 0.85f), new Vector3(0f, 1.25f, 0.95f), new Vector3(1.6f, 0.45f, 0.05f), null),
            Piece(frame.transform, PrimitiveType.Cube, "Door L", paints[0].color, new Vector3(-0.97f, 0.7f, 0f), new Vector3(0.05f, 0.5f, 1.4f), paints),
            Piece(frame.transform, PrimitiveType.Cube, "Door R", paints[0].color, new Vector3(0.97f, 0.7f, 0f), new Vector3(0.05f, 0.5f, 1.4f), paints),
        };
        var wheels = new List<Transform>();
        foreach (var (x, z) in new[] { (-0.9f, 1.35f), (0.9f, 1.35f), (-0.9f, -1.35f), (0.9f, -1.35f) })
        {
            // The hub stays unrotated and only the tyre inside it is tipped by 90 degrees, which
            // lays the cylinder's axis across the car. The hub height of 0.35 is half the tyre's
            // 0.7 diameter, so it touches the ground.
            var hub = Group("Wheel", root.transform, new Vector3(x, 0.35f, z));
            Part(hub.transform, PrimitiveType.Cylinder, "Tyre", new Color(0.12f, 0.12f, 0.12f), Vector3.zero, new Vector3(0.7f, 0.15f, 0.7f), new Vector3(0f, 0f, 90f));
            wheels.Add(hub.transform);
            // The hub goes to the car as the wheel, while its first child, the tyre, becomes the
            // loose piece. A child added to the hub before the tyre would be taken in its place.
            pieces.Add(AsPiece(hub.transform.GetChild(0).gameObject));
        }
        car.wheels = [.. wheels];
        car.rbParts = [.. pieces];
        LevelKit.Block(root.transform.position, new Vector3(2f, 0f, 4.3f), yaw);
        return car;
    }

    /// <summary>
    /// A covered truck driving a loop of the road, with whoever rides on its bed: shot to
    /// pieces, it takes them with it. Armed, it has a gun on a ring over the cab.
    /// </summary>
    public static DestructibleCar Truck(Transform parent, Vector3 at, float yaw, Vector3[] loop, Material[] paints, bool isArmed)
    {
        var root = Group("Truck", parent);
        root.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(2.3f, 1.6f, 6f);
        box.center = new Vector3(0f, 1f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic, so that the agent added below decides where the truck goes and gravity and
        // collisions do not push it about.
        rb.isKinematic = true;
        rb.mass = 3000f;
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 5f;
        agent.radius = 1.4f;
        agent.angularSpeed = 50f;
        agent.acceleration = 2.5f;
        agent.stoppingDistance = 0.3f;
        var car = root.AddComponent<DestructibleCar>();
        car.rb = rb;
        car.health = 220f;
        car.wheelSpeed = 5f;
        var frame = Group("Frame", root.transform);
        car.basePart = frame.transform;
        var cab = Part(frame.transform, PrimitiveType.Cube, "Cab", paints[0].color, new Vector3(0f, 1.3f, 2.2f), new Vector3(2.2f, 1.5f, 1.5f));
        Repaint(cab, paints);
        Part(frame.transform, PrimitiveType.Cube, "Chassis", new Color(0.2f, 0.2f, 0.22f), new Vector3(0f, 0.55f, 0f), new Vector3(2.1f, 0.3f, 6f));
        // Cab and chassis are left out, and so are the wheels, unlike those of the parked car; the
        // gun joins the list further down if the truck is armed.
        var pieces = new List<Rigidbody>
        {
            Piece(frame.transform, PrimitiveType.Cube, "Bed", new Color(0.45f, 0.4f, 0.3f), new Vector3(0f, 0.85f, -0.8f), new Vector3(2.3f, 0.3f, 4f), null),
            Piece(frame.transform, PrimitiveType.Cube, "Side L", DarkWood, new Vector3(-1.12f, 1.2f, -0.8f), new Vector3(0.08f, 0.5f, 4f), null),
            Piece(frame.transform, PrimitiveType.Cube, "Side R", DarkWood, new Vector3(1.12f, 1.2f, -0.8f), new Vector3(0.08f, 0.5f, 4f), null),
            Piece(frame.transform, PrimitiveType.Cube, "Screen", new Color(0.6f, 0.75f, 0.85f), new Vector3(0f, 1.55f, 2.96f), new Vector3(1.9f, 0.6f, 0.05f), null),
        };
        var wheels = new List<Transform>();
        // One pair of wheels under the cab and two pairs under the bed.
        foreach (var (x, z) in new[] { (-1.05f, 2.2f), (1.05f, 2.2f), (-1.05f, -1.4f), (1.05f, -1.4f), (-1.05f, -2.4f), (1.05f, -2.4f) })
        {
            var hub = Group("Wheel", root.transform, new Vector3(x, 0.45f, z));
            Part(hub.transform, PrimitiveType.Cylinder, "Tyre", new Color(0.12f, 0.12f, 0.12f), Vector3.zero, new Vector3(0.9f, 0.2f, 0.9f), new Vector3(0f, 0f, 90f));
            // The tyre is 0.4 wide and this bar 0.42, so it shows 1 cm on either side and makes
            // the turning of a plain cylinder visible.
            Part(hub.transform, PrimitiveType.Cube, "Rim", Stone, Vector3.zero, new Vector3(0.42f, 0.6f, 0.15f));
            wheels.Add(hub.transform);
        }
        car.wheels = [.. wheels];
        // Without a gun, the tower, gun and angle limit are simply not set here.
        if (isArmed)
        {
            var tower = Group("Gun Ring", frame.transform, new Vector3(0f, 2.15f, 2.1f));
            // Turned by half a circle, so at rest the gun's forward points back over the bed; the
            // machine gun and muzzle offsets below are in this turned frame.
            tower.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
            Part(tower.transform, PrimitiveType.Cylinder, "Ring", new Color(0.22f, 0.22f, 0.24f), Vector3.zero, new Vector3(0.8f, 0.08f, 0.8f));
            var mg = Part(tower.transform, PrimitiveType.Cube, "Machine Gun", new Color(0.16f, 0.16f, 0.17f), new Vector3(0f, 0.2f, 0.45f), new Vector3(0.14f, 0.16f, 1f));
            pieces.Add(AsPiece(mg));
            car.tower = tower.transform;
            // Placed 3 cm past the end of the barrel (0.45 + 0.5 = 0.95) and hung on the ring, not
            // on the gun, so it is not carried off when the gun piece comes loose.
            var muzzle = Group("Muzzle", tower.transform, new Vector3(0f, 0.2f, 0.98f));
            var gun = tower.AddComponent<NPCGun>();
            gun.shootSlot = muzzle.transform;
            gun.bullet = EnemyEffects.EnemyBullet;
            gun.bulletSpeed = 60f;
            gun.bulletLife = 2f;
            gun.damage = 1;
            gun.fireRate = 1.5f;
            gun.spread = 1f;
            gun.shotSound = [ProceduralSounds.MachineGunShot];
            gun.muzzleFlash = EnemyEffects.Flash(muzzle.transform);
            car.gun = gun;
            car.shootAngleLimit = 170f;
        }
        // The list is copied into an array here, so pieces must be added before this line; that is
        // why the armed branch comes first.
        car.rbParts = [.. pieces];
        // The route hangs on the truck's parent, not on the truck; as its children the points
        // would travel along and never be reached. The loop is in world coordinates and its order
        // is kept.
        var route = Group("Truck Route", parent);
        car.patrolPoints = loop.Select((p, i) =>
        {
            var point = Group("Truck Point " + i, route.transform).transform;
            point.position = p;
            return point;
        }).ToArray();
        return car;
    }

    /// <summary>
    /// Null paints mean the piece keeps the colour given.
    /// </summary>
    private static Rigidbody Piece(Transform parent, PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale, Material[]? paints)
    {
        var go = Part(parent, type, name, color, position, scale);
        if (paints is not null)
        {
            Repaint(go, paints);
        }
        return AsPiece(go);
    }

    /// <summary>
    /// Gives an existing shape its own rigid body, so that it can part from the vehicle. It stays
    /// kinematic, and so fixed to its parent, until something releases it. The layer is set on this
    /// object only, not on its children.
    /// </summary>
    private static Rigidbody AsPiece(GameObject go)
    {
        go.layer = LayerMask.NameToLayer("Ignore Raycast");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 25f;
        return rb;
    }

    /// <summary>A shed with a sliding double door that a point's event opens.</summary>
    public static Door Shed(Transform parent, Vector3 at, float yaw, Color walls)
    {
        var shed = Group("Shed", parent);
        shed.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        var t = shed.transform;
        Solid(t, PrimitiveType.Cube, "Back", walls, new Vector3(0f, 1.75f, 3f), new Vector3(7f, 3.5f, 0.4f));
        Solid(t, PrimitiveType.Cube, "Side L", walls, new Vector3(-3.3f, 1.75f, 1.5f), new Vector3(0.4f, 3.5f, 3.4f));
        Solid(t, PrimitiveType.Cube, "Side R", walls, new Vector3(3.3f, 1.75f, 1.5f), new Vector3(0.4f, 3.5f, 3.4f));
        // The front pieces end at x = -1.9 and 1.9 and the lintel starts at 2.9 m, leaving an
        // opening 3.8 m wide and 2.9 m high. The two 1.8 m leaves below nearly fill it and meet in
        // the middle.
        Part(t, PrimitiveType.Cube, "Front L", walls, new Vector3(-2.6f, 1.75f, 0f), new Vector3(1.4f, 3.5f, 0.4f));
        Part(t, PrimitiveType.Cube, "Front R", walls, new Vector3(2.6f, 1.75f, 0f), new Vector3(1.4f, 3.5f, 0.4f));
        Part(t, PrimitiveType.Cube, "Lintel", walls, new Vector3(0f, 3.2f, 0f), new Vector3(3.8f, 0.6f, 0.4f));
        Part(t, PrimitiveType.Cube, "Roof", Roof, new Vector3(0f, 3.7f, 1.5f), new Vector3(7.6f, 0.3f, 3.8f));
        // Set forward to z = -0.25, in front of the wall's face at -0.2, so that the leaf can
        // slide sideways across the front instead of into it.
        var left = Part(t, PrimitiveType.Cube, "Door L", DarkWood, new Vector3(-0.9f, 1.45f, -0.25f), new Vector3(1.8f, 2.9f, 0.12f));
        var right = Part(t, PrimitiveType.Cube, "Door R", DarkWood, new Vector3(0.9f, 1.45f, -0.25f), new Vector3(1.8f, 2.9f, 0.12f));
        // A child of the leaf, so it slides with it; the angles of the two braces are mirrored.
        Part(left.transform, PrimitiveType.Cube, "Brace", Wood, Vector3.zero, new Vector3(0.9f, 0.06f, 1.2f), new Vector3(0f, 0f, 55f));
        Part(right.transform, PrimitiveType.Cube, "Brace", Wood, Vector3.zero, new Vector3(0.9f, 0.06f, 1.2f), new Vector3(0f, 0f, -55f));
        var door = shed.AddComponent<Door>();
        door.leftPart = left;
        door.rightPart = right;
        // A leaf shifted by 1.7 still covers 0.1 m of the opening at its side, which leaves a gap
        // of about 3.4 m.
        door.leftOffset = new Vector3(-1.7f, 0f, 0f);
        door.rightOffset = new Vector3(1.7f, 0f, 0f);
        door.moveSpeed = 0.8f;
        return door;
    }

    /// <summary>A gun on the road that the tank picks up by driving over it.</summary>
    public static WeaponPickup GunOnTheRoad(Transform parent, Vector3 at, WEAPONTYPE type, Color glow)
    {
        var root = Group("Pickup " + type, parent);
        // Inactive until the pickup's fields are filled in, so that it does not wake without its
        // type and view.
        root.SetActive(false);
        root.transform.position = at;
        var trigger = root.AddComponent<BoxCollider>();
        // A trigger reports the tank without stopping it, and the layer set below lets ordinary
        // raycasts pass through the pickup.
        trigger.isTrigger = true;
        trigger.size = new Vector3(3f, 2f, 2f);
        trigger.center = new Vector3(0f, 1f, 0f);
        root.layer = LayerMask.NameToLayer("Ignore Raycast");
        Part(root.transform, PrimitiveType.Cylinder, "Pad", new Color(0.2f, 0.22f, 0.25f), new Vector3(0f, 0.05f, 0f), new Vector3(1.6f, 0.05f, 1.6f));
        // Everything that turns and bobs goes under this object; the pad stays on the root and so
        // remains still on the road.
        var view = Group("View", root.transform, new Vector3(0f, 1f, 0f));
        if (type == WEAPONTYPE.LAST)
        {
            // The drone's case: a little quadcopter on show.
            Part(view.transform, PrimitiveType.Cube, "Body", new Color(0.3f, 0.34f, 0.3f), Vector3.zero, new Vector3(0.5f, 0.16f, 0.6f));
            foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                Part(view.transform, PrimitiveType.Cylinder, "Rotor", new Color(0.85f, 0.9f, 0.95f), new Vector3(0.38f * x, 0.08f, 0.4f * z), new Vector3(0.36f, 0.01f, 0.36f));
            }
        }
        else
        {
            Part(view.transform, PrimitiveType.Cube, "Gun", glow, Vector3.zero, new Vector3(0.3f, 0.3f, 0.8f));
            Part(view.transform, PrimitiveType.Cylinder, "Barrel", new Color(0.2f, 0.2f, 0.22f), new Vector3(0f, 0.02f, 0.65f), new Vector3(0.1f, 0.35f, 0.1f), new Vector3(90f, 0f, 0f));
        }
        // Only the red, green and blue of the glow are used: the halo is always 30% opaque, and
        // its glowing material replaces the one the shape was made with.
        var halo = Part(view.transform, PrimitiveType.Sphere, "Halo", new Color(glow.r, glow.g, glow.b, 0.3f), Vector3.zero, Vector3.one * 1.3f);
        halo.GetComponent<MeshRenderer>()!.sharedMaterial = EnemyEffects.Glow(new Color(glow.r, glow.g, glow.b, 0.3f));
        var pickup = root.AddComponent<WeaponPickup>();
        pickup.weaponType = type;
        pickup.viewObject = view;
        pickup.rotateDirection = new Vector3(0f, 90f, 0f);
        pickup.moveHeight = 0.25f;
        pickup.moveSpeed = 2f;
        pickup.onPickupFX = Combat.CombatEffects.Spark;
        root.SetActive(true);
        return pickup;
    }

    /// <summary>A supply crate on a stall: shot open, it gives a few resources.</summary>
    public static ResourcePickup SupplyCrate(Transform parent, Vector3 at, float yaw)
    {
        var root = Group("Supply Crate", parent);
        root.SetActive(false);
        root.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        // A solid collider, not a trigger as on the gun pickup, because this crate is opened by
        // shooting it. Its centre at half the 0.9 height sets the crate on the given point.
        var box = root.AddComponent<BoxCollider>();
        box.size = Vector3.one * 0.9f;
        box.center = new Vector3(0f, 0.45f, 0f);
        Part(root.transform, PrimitiveType.Cube, "Box", new Color(0.3f, 0.6f, 0.35f), new Vector3(0f, 0.45f, 0f), Vector3.one * 0.9f);
        Part(root.transform, PrimitiveType.Cube, "Cross", Color.white, new Vector3(0f, 0.45f, -0.46f), new Vector3(0.5f, 0.14f, 0.02f));
        Part(root.transform, PrimitiveType.Cube, "Cross", Color.white, new Vector3(0f, 0.45f, -0.46f), new Vector3(0.14f, 0.5f, 0.02f));
        var crate = root.AddComponent<ResourcePickup>();
        crate.health = 15f;
        crate.destuctionFX = Combat.CombatEffects.Dust;
        crate.hitSound = [ProceduralSounds.Hit];
        root.SetActive(true);
        return crate;
    }

    /// <summary>A cloth on a pole or a line that sways in the wind.</summary>
    public static WaveMover Sway(GameObject cloth, Vector3 swing, float pace = 1f)
    {
        // The swing is an angle for each axis about the object's own origin, so pass a pivot
        // placed where the cloth is attached. The pace applies to all three axes alike.
        var mover = cloth.AddComponent<WaveMover>();
        mover.tr = cloth.transform;
        mover.angleAmplitude = swing;
        mover.angleTimeScale = Vector3.one * pace;
        mover.posAmplitude = new Vector3(0f, 0.03f, 0f);
        return mover;
    }

    /// <summary>A pennant on a mast, swaying.</summary>
    public static GameObject Pennant(Transform parent, Vector3 at, Color color, float height = 5f)
    {
        var flag = Group("Pennant", parent, at);
        // A cylinder is two units high at scale 1, so half the height serves as both its scale and
        // its centre: a 5 m mast uses 2.5 for each.
        Part(flag.transform, PrimitiveType.Cylinder, "Mast", Stone, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.12f, height * 0.5f, 0.12f));
        // The pivot lies on the mast's axis and the 1.6 m cloth is shifted by half its width, so
        // it swings from its edge and not about its middle.
        var cloth = Group("Cloth Pivot", flag.transform, new Vector3(0f, height - 0.5f, 0f));
        Part(cloth.transform, PrimitiveType.Cube, "Cloth", color, new Vector3(0.8f, 0f, 0f), new Vector3(1.6f, 0.9f, 0.04f));
        Sway(cloth, new Vector3(1.5f, 3.5f, 1.2f), 1.6f);
        BlockRound(flag.transform.position, 0.2f);
        return flag;
    }
}

/// <summary>Gives a figure's walk and idle their normal pace (the standard states are sped by parameters).</summary>
public sealed class AnimatorSpeeds : Component
{
    protected override void Start()
    {
        // Does nothing on an object without an Animator. The multipliers are set before Idle is
        // played, so the state runs at normal speed from its first frame.
        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            animator!.SetFloat(HumanoidClips.MoveMultiplier, 1f);
            animator.SetFloat(HumanoidClips.IdleMultiplier, 1f);
            animator.Play("Idle", 0);
        }
    }
}

/// <summary>Seeds the set dressing of a path from the level's seed, so each seed has its own look and keeps it.</summary>
public sealed class SeededDressing : Component
{
    /// <summary>
    /// Read once, in Awake. AddComponent on an active object wakes the component at once, so the
    /// object must be inactive while this is set, or the salt still counts as 0.
    /// </summary>
    public int salt;

    /// <summary>
    /// Seed 2 with salt 5 gives 2 * 7919 + 5 = 15843. Neighbouring seeds lie 7919 apart, so small
    /// salts do not make them collide. The generator is shared by the whole game: any extra draw
    /// made after this call shifts the results of those that follow.
    /// </summary>
    protected override void Awake() => Random.InitState(WorldMap.levelSeed * 7919 + salt);
}

/// <summary>A path's own sky: fog, light and the camera's background while the path is the one played.</summary>
public sealed class PathLook : Component
{
    /// <summary>
    /// Neither this colour nor the ambient one has a default, so both must be set before Start or
    /// the scene gets black fog and no ambient light.
    /// </summary>
    public Color fogColor;
    public float fogStart = 40f;
    public float fogEnd = 190f;
    public Color ambient;

    /// <summary>
    /// These settings are global and nothing here puts the old ones back, so if several of these
    /// components start, the last one decides the look.
    /// </summary>
    protected override void Start()
    {
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.ambientLight = ambient;
        // Inactive cameras are included, so one switched on later already has the fog's colour
        // behind the scene and distant things fade into it without an edge.
        foreach (var cam in FindObjectsOfType<Camera>(true))
        {
            cam.backgroundColor = fogColor;
        }
    }
}
