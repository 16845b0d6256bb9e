/*
 * Builds the hospital region with its four stops, then fills those stops with enemies in a second
 * pass. Build must run first: it lays the scenery through the private helpers, and takes back from
 * Gate and Doors the things its stops set off. Populate then receives the finished path, finds the
 * stops by name and appends the enemies to their actions. A stop that is not found is passed over
 * without an error, so the names in both methods must stay the same. The crate row crosses from
 * one pass to the other on a BarricadeMarker.
 */
namespace IronRails.Content.Levels;

using IronRails.Content.Enemies;
using static LevelKit;
using static PlaceKit;

/// <summary>
/// The hospital yard on a clear morning: a barrier at the gate where a nurse hurries by, ambulances
/// in their bay, a field hospital of red-cross tents on the lawn by the helipad, and the white
/// main block with its sign, where the last of them come out of the doors.
/// </summary>
public static class HospitalLevel
{
    /// <summary>
    /// Names the path itself and, with " World" added, the region that holds the scenery.
    /// </summary>
    public const string PathName = "Path_Hospital";

    /// <summary>North of the highway, beyond what either can see of the other.</summary>
    public static readonly Vector3 Origin = new(320f, 0f, 420f);

    private static readonly Color Lawn = new(0.42f, 0.6f, 0.4f);
    private static readonly Color Morning = new(0.62f, 0.76f, 0.9f);
    private static readonly Color Yard = new(0.4f, 0.41f, 0.44f);
    private static readonly Color Mint = new(0.72f, 0.86f, 0.82f);
    private static readonly Color TentCloth = new(0.9f, 0.9f, 0.84f);

    /// <summary>
    /// Turns plan coordinates, x across the drive and z along it, into world ones at ground level:
    /// At(0, 26) is (320, 0, 446). Height is always 0 here, so callers add their own.
    /// </summary>
    private static Vector3 At(float x, float z) => Origin + new Vector3(x, 0f, z);

    public static PlayPath Build(Transform parent)
    {
        var (_, path, region) = Region(parent, PathName, 8.5f, new RegionLook(Morning, 45f, 190f, new Color(0.55f, 0.58f, 0.62f)), PathName + " World", 5);
        // Stays open until the method returns, so all the ground, walls and props below are laid
        // within it. Populate opens its own for the enemies.
        using var ground = OwnGround();
        var world = region.transform;
        // A rectangle 68 across and 160 deep, from behind the first stop to beyond the main block.
        // The gate's side walls end on the same 34 to either side.
        Walkable(world, At(-34f, -20f), At(34f, 140f));
        Ground(world, "Hospital Lawn", Lawn, new Color(0.39f, 0.57f, 0.37f), At(0f, 60f), new Vector2(110f, 230f), 0.5f);
        Strip(world, "Drive", Yard, At(0f, 55f), 12f, 150f);
        foreach (var x in new[] { -6.4f, 6.4f })
        {
            // Half the kerb's 0.8 width taken from 6.4 gives 6, the edge of the 12-wide drive, so
            // the two meet without a gap. A change to the drive's width or length has to be
            // repeated here.
            Part(world, PrimitiveType.Cube, "Kerb", Stone, At(x, 55f) + new Vector3(0f, 0.08f, 0f), new Vector3(0.8f, 0.16f, 150f));
        }
        for (var i = 0; i < 12; i++)
        {
            // Marks 4 long placed every 11 leave gaps of 7 between them.
            Strip(world, "Lane Mark", White, At(0f, -10f + i * 11f), 0.2f, 4f, 0.025f);
        }
        // The gate is built before the stops because the action it returns is the first stop's
        // opening event.
        var nurse = Gate(world);
        Bay(world);
        Tents(world);
        MainBlock(world);
        Surroundings(world);

        var t = path.transform;
        // The stops stand on the drive's centre line, x 0, at z 0, 26, 54 and 82, all with a yaw
        // of 0. Enemy places in Populate are chosen against these figures.
        var gate = Point(t, "Hospital Gate", At(0f, 0f), 0f);
        gate.isStopPoint = true;
        gate.angleLimit = 45f;
        // The nurse's run comes first, then a pause of 2.5. Populate appends the first zombies to
        // this list, so she is seen before they matter.
        gate.wayPointActions = [Event(0f, nurse), Delay(2.5f)];

        var bay = Point(t, "Ambulance Bay", At(0f, 26f), 0f);
        bay.isStopPoint = true;
        bay.angleLimit = 55f;
        bay.rotateCurve = SoftTurn();
        // Supplies left on a trolley by the bay, off the drive.
        PropKit.SupplyCrate(world, At(-8.8f, 28f) + new Vector3(0f, 0.9f, 0f), 15f);
        // The box is 0.9 high and centred at 0.45, so its top is at 0.9, the height given to the
        // crate standing on it.
        Part(world, PrimitiveType.Cube, "Trolley", new Color(0.6f, 0.62f, 0.66f), At(-8.8f, 28f) + new Vector3(0f, 0.45f, 0f), new Vector3(1.2f, 0.9f, 1.2f));

        var tents = Point(t, "Field Tents", At(0f, 54f), 0f);
        tents.isStopPoint = true;
        tents.angleLimit = 60f;
        tents.rotateCurve = SoftTurn();
        // The stack hangs under the stop, not the world. Its width of 3 is repeated in the TopRow
        // call below and Populate picks the middle crate of that row, so the three places must
        // change together.
        var barricade = PropKit.CrateStack(tents.transform, At(5f, 72f), 0f, 3, 2, 1.1f, 55f);
        Combat.CombatProps.Barrel(tents.transform, At(3.6f, 70f));

        var entrance = Point(t, "Main Entrance", At(0f, 82f), 0f);
        entrance.isStopPoint = true;
        entrance.angleLimit = 50f;
        entrance.rotateCurve = SoftTurn();
        // The doors open on what waited inside.
        var doors = Doors(world);
        // Passes the door's method itself, to be called when the event comes round. Populate
        // appends the men in the porch after it.
        entrance.wayPointActions = [Delay(0.5f), Event(0f, doors.Action)];

        // The array sets the order of the stops, here by rising z from the gate to the doors.
        path.wayPoints = [gate, bay, tents, entrance];
        // Populate is given nothing but the path, so the top row is left on the stop itself for it
        // to find there.
        tents.gameObject.AddComponent<BarricadeMarker>().top = PropKit.TopRow(barricade, 3);
        return path;
    }

    /// <summary>The gate: pillars, a striped boom and the guard's hut; returns the nurse's crossing.</summary>
    private static Action Gate(Transform parent)
    {
        var t = Group("Gate", parent).transform;
        foreach (var x in new[] { -7.2f, 7.2f })
        {
            Solid(t, PrimitiveType.Cube, "Gate Pillar", White, At(x, 8f) + new Vector3(0f, 1.4f, 0f), new Vector3(1f, 2.8f, 1f));
            Part(t, PrimitiveType.Sphere, "Pillar Cap", Stone, At(x, 8f) + new Vector3(0f, 3f, 0f), new Vector3(0.9f, 0.5f, 0.9f));
            // Each wall starts at the pillar's outer face and runs to the edge of the walkable
            // ground. For the right pillar, 7.2 plus half its width of 1 gives 7.7, and the wall
            // goes from there to 34; Sign mirrors this on the left.
            Wall(t, At(x, 8f) + new Vector3(Mathf.Sign(x) * 0.5f, 0f, 0f), At(Mathf.Sign(x) * 34f, 8f), 1.6f, White);
        }
        // The boom stands open, up and to the side.
        var boom = Group("Boom", t, At(-6.4f, 8f) + new Vector3(0f, 1.2f, 0f));
        // The group's origin is the hinge by the left pillar and the stripes run out from it along
        // x. Turning by 70 degrees about z therefore lifts the far end to about 6.4 high while the
        // hinge stays at 1.2.
        boom.transform.localRotation = Quaternion.Euler(0f, 0f, 70f);
        for (var k = 0; k < 5; k++)
        {
            // Stripes are 1.1 long and 1.1 apart, so they join into one bar. Even ones are red,
            // which puts red at both ends of the five.
            Part(boom.transform, PrimitiveType.Cube, "Boom Stripe", k % 2 == 0 ? CrossRed : White, new Vector3(0.6f + k * 1.1f, 0f, 0f), new Vector3(1.1f, 0.16f, 0.16f));
        }
        var hut = Group("Guard Hut", t, At(10f, 4f));
        Solid(hut.transform, PrimitiveType.Cube, "Hut", Mint, new Vector3(0f, 1.3f, 0f), new Vector3(2.4f, 2.6f, 2.4f));
        Part(hut.transform, PrimitiveType.Cube, "Hut Roof", Stone, new Vector3(0f, 2.75f, 0f), new Vector3(2.8f, 0.3f, 2.8f));
        // The hut's half width is 1.2, so at -1.22 the pane shows just outside the wall that faces
        // the drive.
        Part(hut.transform, PrimitiveType.Cube, "Hut Window", Glass, new Vector3(-1.22f, 1.6f, 0f), new Vector3(0.05f, 0.8f, 1.4f));
        // She makes for the tents across the lawn, clear of the drive the gun looks down at the start.
        var nurse = PropKit.Citizen(t, At(-8.5f, 15f), -60f, White, new Color(0.55f, 0.75f, 0.85f), White);
        // Nothing moves yet: the returned action starts her when the gate stop's event calls it.
        return PropKit.Crossing(nurse, At(-19f, 24f), 1.5f);
    }

    /// <summary>The ambulance bay: a canopy over two ambulances and a third at an angle on the drive.</summary>
    private static void Bay(Transform parent)
    {
        var t = Group("Ambulance Bay", parent).transform;
        Part(t, PrimitiveType.Cube, "Bay Canopy", White, At(-12f, 38f) + new Vector3(0f, 4.2f, 0f), new Vector3(9f, 0.3f, 16f));
        foreach (var z in new[] { 31f, 45f })
        {
            // A cylinder is two units tall at scale 1, so 2.1 makes a post of 4.2, standing on the
            // ground and ending inside the canopy. Both posts are on the drive side of the bay.
            Part(t, PrimitiveType.Cylinder, "Canopy Post", Stone, At(-7.8f, z) + new Vector3(0f, 2.1f, 0f), new Vector3(0.3f, 2.1f, 0.3f));
        }
        Ambulance(t, At(-12f, 34f), 180f);
        Ambulance(t, At(-12f, 42f), 180f);
        // Its centre is beyond the kerb, which ends at 6.8, so the middle of the drive stays open.
        Ambulance(t, At(8.5f, 40f), 200f);
        foreach (var z in new[] { 30f, 36f, 42f })
        {
            // The lines fall at z 32, 38 and 44; the middle one is halfway between the two parked
            // ambulances.
            Strip(t, "Bay Line", White, At(-12f, z + 2f), 5f, 0.15f, 0.025f);
        }
    }

    /// <summary>
    /// Vehicle makes the body and returns its transform, and the rest is placed in the vehicle's
    /// own space with the nose towards +z. A yaw of 180 thus turns the nose towards the arriving
    /// tank. The stripe and the cab glass reach just past the 5.6 length so that they show on the
    /// surface.
    /// </summary>
    private static void Ambulance(Transform parent, Vector3 at, float yaw)
    {
        var t = Vehicle(parent, "Ambulance", at, yaw, White, 5.6f, 2.2f);
        Part(t, PrimitiveType.Cube, "Stripe", CrossRed, new Vector3(0f, 1.3f, 0f), new Vector3(2.34f, 0.35f, 5.64f));
        Part(t, PrimitiveType.Cube, "Cab Glass", Glass, new Vector3(0f, 2f, 2.81f), new Vector3(1.9f, 0.7f, 0.05f));
        foreach (var side in new[] { -1.17f, 1.17f })
        {
            var cross = Group("Side Cross", t);
            cross.transform.localPosition = new Vector3(side, 2f, -0.8f);
            // The cross is built flat across x and y, then turned a quarter about y to lie against
            // the ambulance's side.
            cross.transform.localRotation = Quaternion.Euler(0f, 90f, 0f);
            Part(cross.transform, PrimitiveType.Cube, "Bar", CrossRed, Vector3.zero, new Vector3(0.9f, 0.28f, 0.05f));
            Part(cross.transform, PrimitiveType.Cube, "Stem", CrossRed, Vector3.zero, new Vector3(0.28f, 0.9f, 0.05f));
        }
        var beacon = Part(t, PrimitiveType.Cube, "Beacon", new Color(0.3f, 0.55f, 1f), new Vector3(0f, 2.8f, 2.2f), new Vector3(1.2f, 0.2f, 0.3f));
        // The beacon's painted material is swapped for a glowing one of the same blue.
        beacon.GetComponent<MeshRenderer>()!.sharedMaterial = EnemyEffects.Glow(new Color(0.3f, 0.55f, 1f));
    }

    /// <summary>The field hospital on the lawn: tents with red crosses, cots and the helipad.</summary>
    private static void Tents(Transform parent)
    {
        var t = Group("Field Hospital", parent).transform;
        // Gathers the small pieces that Dress is given by name at the end, after the whole group
        // has been built.
        var loose = new List<GameObject>();
        foreach (var (x, z) in new[] { (-15f, 58f), (-15f, 70f), (15f, 62f), (16f, 76f) })
        {
            var tent = Group("Tent", t, At(x, z));
            tent.transform.localRotation = Quaternion.Euler(0f, x < 0f ? 90f : -90f, 0f);
            Solid(tent.transform, PrimitiveType.Cube, "Tent Walls", TentCloth, new Vector3(0f, 1.1f, 0f), new Vector3(6f, 2.2f, 4.5f));
            // A ridge roof: a box turned on its edge.
            Part(tent.transform, PrimitiveType.Cube, "Tent Roof", new Color(0.82f, 0.84f, 0.76f), new Vector3(0f, 2.2f, 0f), new Vector3(6.2f, 2.3f, 2.3f), new Vector3(45f, 0f, 0f));
            RedCross(tent.transform, new Vector3(0f, 1.3f, -2.3f), 1.2f);
            // The tent's front wall is at -2.25, so the flap at -2.27 and the cross at -2.3 stand
            // just before it and are not buried.
            Part(tent.transform, PrimitiveType.Cube, "Flap", new Color(0.3f, 0.32f, 0.3f), new Vector3(1.8f, 0.9f, -2.27f), new Vector3(1.1f, 1.8f, 0.05f));
        }
        for (var i = 0; i < 4; i++)
        {
            var cot = Group("Cot", t, At(-9f, 56f + i * 4f));
            Part(cot.transform, PrimitiveType.Cube, "Cot Bed", new Color(0.3f, 0.45f, 0.35f), new Vector3(0f, 0.5f, 0f), new Vector3(0.9f, 0.12f, 2f));
            Part(cot.transform, PrimitiveType.Cube, "Pillow", White, new Vector3(0f, 0.62f, 0.7f), new Vector3(0.7f, 0.12f, 0.4f));
            loose.Add(cot);
        }
        // The helipad beyond the tents, marked with its H.
        var pad = Group("Helipad", t, At(-24f, 86f));
        Part(pad.transform, PrimitiveType.Cylinder, "Pad", new Color(0.35f, 0.37f, 0.4f), new Vector3(0f, 0.03f, 0f), new Vector3(11f, 0.03f, 11f));
        Part(pad.transform, PrimitiveType.Cylinder, "Pad Ring", new Color(0.95f, 0.8f, 0.2f), new Vector3(0f, 0.04f, 0f), new Vector3(9.5f, 0.02f, 9.5f));
        // A smaller disc in the pad's grey covers the middle of the yellow one and leaves a rim
        // 0.45 wide. Its top is at 0.07, a little above the yellow, and the H rises to 0.08 over
        // it.
        Part(pad.transform, PrimitiveType.Cylinder, "Pad Inner", new Color(0.35f, 0.37f, 0.4f), new Vector3(0f, 0.05f, 0f), new Vector3(8.6f, 0.02f, 8.6f));
        foreach (var x in new[] { -1.2f, 1.2f })
        {
            Part(pad.transform, PrimitiveType.Cube, "H Leg", White, new Vector3(x, 0.07f, 0f), new Vector3(0.5f, 0.02f, 3.6f));
        }
        Part(pad.transform, PrimitiveType.Cube, "H Bar", White, new Vector3(0f, 0.07f, 0f), new Vector3(2.4f, 0.02f, 0.5f));
        Combat.CombatProps.Barrel(t, At(12f, 52f));
        PropKit.Dress(t.gameObject, 30, [.. loose]);
    }

    /// <summary>The main block: white, three floors of windows, the sign and the red cross over the doors, wings to both sides.</summary>
    private static void MainBlock(Transform parent)
    {
        // Everything below is placed relative to this group. The front face is at local z -7,
        // which is 105 on the plan.
        var block = Group("Main Block", parent, At(0f, 112f));
        var t = block.transform;
        Solid(t, PrimitiveType.Cube, "Block", White, new Vector3(0f, 7f, 0f), new Vector3(40f, 14f, 14f));
        // The width, height and front plane repeat the block's measures from the line above, as
        // the wings do with theirs; resize both together or the windows leave the wall.
        Windows(t, 40f, 14f, -7f, 12, 4, Glass, 4f);
        Part(t, PrimitiveType.Cube, "Roof Edge", Mint, new Vector3(0f, 14.2f, 0f), new Vector3(40.6f, 0.4f, 14.6f));
        Part(t, PrimitiveType.Cube, "Entrance", Glass, new Vector3(0f, 2f, -7.05f), new Vector3(6f, 4f, 0.1f));
        // A porch before the doors: those waiting inside it come out when the doors part.
        foreach (var x in new[] { -3.4f, 3.4f })
        {
            // The porch reaches from the front face at plan z 105 out to 99, where Doors hangs its
            // leaves. The sides leave 6.4 clear between them, room for the 6-wide pair of doors
            // and the enemies waiting behind.
            Solid(t, PrimitiveType.Cube, "Porch Side", Mint, new Vector3(x, 2.1f, -10f), new Vector3(0.4f, 4.2f, 6f));
        }
        Part(t, PrimitiveType.Cube, "Porch Roof", Mint, new Vector3(0f, 4.4f, -10f), new Vector3(8f, 0.35f, 6.6f));
        RedCross(t, new Vector3(0f, 8.2f, -7.1f), 3.2f);
        Sign(t, "HOSPITAL", new Vector3(0f, 11.8f, -7.2f), 2.2f, CrossRed);
        foreach (var side in new[] { -1f, 1f })
        {
            var wing = Group("Wing", t, new Vector3(side * 25f, 0f, -10f));
            // The right wing turns by +18 and the left by -18, so both fronts look inwards to the
            // drive.
            wing.transform.localRotation = Quaternion.Euler(0f, side * 18f, 0f);
            Solid(wing.transform, PrimitiveType.Cube, "Wing Block", new Color(0.9f, 0.92f, 0.9f), new Vector3(0f, 5f, 0f), new Vector3(12f, 10f, 12f));
            Windows(wing.transform, 12f, 10f, -6f, 4, 3, Glass);
            Part(wing.transform, PrimitiveType.Cube, "Wing Roof", Mint, new Vector3(0f, 10.2f, 0f), new Vector3(12.4f, 0.4f, 12.4f));
        }
        // The roof's water tank and aerial.
        Part(t, PrimitiveType.Cylinder, "Roof Tank", Stone, new Vector3(12f, 15.4f, 2f), new Vector3(2.4f, 1.2f, 2.4f));
        Part(t, PrimitiveType.Cylinder, "Aerial", new Color(0.3f, 0.3f, 0.32f), new Vector3(-14f, 16.5f, 3f), new Vector3(0.1f, 2.5f, 0.1f));
    }

    /// <summary>The sliding doors of the entrance: the men behind them come out when they part.</summary>
    private static Door Doors(Transform parent)
    {
        var root = Group("Entrance Doors", parent);
        // Set as a world position at the porch's outer end, z 99; the leaves are then placed
        // around it.
        root.transform.position = At(0f, 99f);
        var left = Part(root.transform, PrimitiveType.Cube, "Door L", new Color(0.6f, 0.75f, 0.85f), new Vector3(-1.5f, 1.9f, 0f), new Vector3(3f, 3.8f, 0.12f));
        var right = Part(root.transform, PrimitiveType.Cube, "Door R", new Color(0.6f, 0.75f, 0.85f), new Vector3(1.5f, 1.9f, 0f), new Vector3(3f, 3.8f, 0.12f));
        var door = root.AddComponent<Door>();
        door.leftPart = left;
        door.rightPart = right;
        // The closed leaves are 3 wide and meet at x 0. Sliding each 2.8 outwards leaves an
        // opening of 5.6.
        door.leftOffset = new Vector3(-2.8f, 0f, 0f);
        door.rightOffset = new Vector3(2.8f, 0f, 0f);
        door.moveSpeed = 1.2f;
        return door;
    }

    private static void Surroundings(Transform parent)
    {
        var t = Group("Grounds", parent).transform;
        var loose = new List<GameObject>();
        for (var i = 0; i < 8; i++)
        {
            // Lamps change sides every 12, so those on the same side are 24 apart.
            loose.Add(Lamp(t, At(i % 2 == 0 ? -7.5f : 7.5f, 4f + i * 12f), new Color(1f, 0.95f, 0.8f)));
        }
        for (var i = 0; i < 12; i++)
        {
            // Even trees go left and odd ones right, 28, 30 or 32 out, which keeps them inside the
            // 34 of the walkable ground. The same remainder varies their size from 1.1 to 1.5.
            var x = i % 2 == 0 ? -28f - (i % 3) * 2f : 28f + (i % 3) * 2f;
            RoundTree(t, At(x, -8f + i * 10f), 1.1f + (i % 3) * 0.2f);
            // The tree just made is picked up as the last child of the group. This must follow
            // RoundTree directly, and holds as long as that adds one object straight under the
            // parent.
            loose.Add(t.GetChild(t.childCount - 1).gameObject);
        }
        foreach (var z in new[] { 20f, 48f })
        {
            var bench = Group("Bench", t, At(-8.5f, z));
            Part(bench.transform, PrimitiveType.Cube, "Seat", Wood, new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 0.1f, 2f));
            Part(bench.transform, PrimitiveType.Cube, "Back", Wood, new Vector3(-0.3f, 0.85f, 0f), new Vector3(0.08f, 0.6f, 2f));
            BlockRound(bench.transform.position, 0.6f);
        }
        // A wheelchair left by the bay.
        var chair = Group("Wheelchair", t, At(-7.4f, 21f));
        Part(chair.transform, PrimitiveType.Cube, "Chair Seat", new Color(0.2f, 0.3f, 0.55f), new Vector3(0f, 0.55f, 0f), new Vector3(0.6f, 0.1f, 0.6f));
        Part(chair.transform, PrimitiveType.Cube, "Chair Back", new Color(0.2f, 0.3f, 0.55f), new Vector3(0f, 0.9f, 0.3f), new Vector3(0.6f, 0.6f, 0.08f));
        foreach (var x in new[] { -0.35f, 0.35f })
        {
            // The quarter turn about z lays the cylinder on its side with the axle across the
            // chair. A wheel 0.7 across centred at 0.35 just touches the ground.
            Part(chair.transform, PrimitiveType.Cylinder, "Chair Wheel", new Color(0.15f, 0.15f, 0.15f), new Vector3(x, 0.35f, 0f), new Vector3(0.7f, 0.04f, 0.7f), new Vector3(0f, 0f, 90f));
        }
        PropKit.Pennant(t, At(-7.6f, 9f), CrossRed, 5f);
        PropKit.Dress(t.gameObject, 25, [.. loose]);
    }

    /// <summary>
    /// Takes the path that Build returned. Enemies are placed in plan coordinates but become
    /// children of their stop, and a yaw near 180 turns them to face the arriving tank.
    /// </summary>
    public static void Populate(PlayPath path)
    {
        // The true also searches inactive objects, so the surface is found while the level is
        // still switched off.
        using var ground = OwnGround(path.GetComponentInChildren<NavSurface>(true));
        LevelEnemies.Rally(path.transform, At(0f, 8f));
        if (FindPoint(path, "Hospital Gate") is { } gate)
        {
            var t = gate.transform;
            var z1 = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(-2f, 32f), 180f);
            var z2 = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(3f, 35f), 175f);
            Append(gate, ShowTargets(0f, z1, z2));
        }
        if (FindPoint(path, "Ambulance Bay") is { } bay)
        {
            var t = bay.transform;
            // Round the ambulances while the tank comes up the drive.
            var runner = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.ZombieRunner, t, At(-7f, 48f), 170f);
            var brute = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Brute, t, At(5f, 50f), 190f);
            var thrower = EnemyPrefabs.Place<EnemyRange>(EnemyPrefabs.Thrower, t, At(3f, 53f), 190f);
            Append(bay, ShowTargets(0.4f, runner, brute), ShowTargets(1f, thrower));
            LevelEnemies.StopSpawner(bay, At(0f, 56f), new Vector3(4f, 0f, 2f), 2.5f);
        }
        if (FindPoint(path, "Field Tents") is { } tents)
        {
            var t = tents.transform;
            var medic = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Medic, t, At(-11f, 66f), 120f);
            var z1 = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(10f, 68f), 230f);
            var z2 = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.ZombieRunner, t, At(-2f, 76f), 180f);
            var shown = new List<Enemy> { medic, z1, z2 };
            // Lookouts on the crate barricade fall with it.
            if (tents.GetComponent<BarricadeMarker>() is { } marker && marker.top.Length > 0)
            {
                // Index 1 is the middle of the three top crates. The lift of 0.55 is half the 1.1
                // given to CrateStack, which brings the lookout from the crate's centre to its
                // top.
                var lookout = Dummy(t, marker.top[1].transform.position + new Vector3(0f, 0.55f, 0f));
                marker.top[1].enemiesOnTop = [lookout];
                shown.Add(lookout);
            }
            Append(tents, ShowTargets(0.5f, [.. shown]));
        }
        if (FindPoint(path, "Main Entrance") is { } entrance)
        {
            var t = entrance.transform;
            // Both wait inside the porch, between the doors at z 99 and the block's front at 105,
            // and near enough to the middle to come out through the opening.
            var inside = new[]
            {
                EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(-1.2f, 101.5f), 180f),
                EnemyPrefabs.Place<Enemy>(EnemyPrefabs.ZombieRunner, t, At(1.2f, 102.5f), 180f),
            };
            var soldier = EnemyPrefabs.Place<SoldierEnemy>(EnemyPrefabs.RifleSoldier, t, At(9f, 100f), 200f);
            // Group places its object relative to the parent, so the stop's own position is taken
            // off first: plan (8, 96) less (0, 82) gives an offset of (8, 14).
            soldier.coverPoint = Group("Cover", t, At(8f, 96f) - t.position).transform;
            // The pair in the porch have the longer time, 1.4 against the soldier's 0.4, which
            // leaves the doors time to part before they show.
            Append(entrance, ShowTargets(1.4f, inside), ShowTargets(0.4f, soldier));
            LevelEnemies.StopSpawner(entrance, At(0f, 95f), new Vector3(5f, 0f, 1.5f), 3f);
        }
    }
}

/// <summary>Remembers the top row of a stop's crate barricade, for the lookouts placed on it later.</summary>
public sealed class BarricadeMarker : Component
{
    /// <summary>
    /// Empty until Build fills it; Populate takes an empty row to mean there is no crate to stand
    /// on and places no lookout.
    /// </summary>
    public DestructibleWall[] top = [];
}
