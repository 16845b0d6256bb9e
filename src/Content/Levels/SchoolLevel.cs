/*
 * Builds the grounds of a school as a straight drive with four stops, then fills them with enemies
 * in a second step. Build lays the ground, calls one helper for each part of the scenery, and sets
 * the points in order of z. Populate takes the finished path, finds the points by name and adds
 * enemies, actions and spawners to them. Besides the names, the two steps are linked by a
 * BarricadeMarker, in which Build leaves the top crates for Populate. The helpers place things by
 * At in region coordinates, or by offsets inside a group.
 */
namespace IronRails.Content.Levels;

using IronRails.Content.Enemies;
using static LevelKit;
using static PlaceKit;

/// <summary>
/// The school on a clear afternoon: a gate with its crossing guard and a teacher on her way, yellow
/// buses at their stop, a playground of swings, a slide and a roundabout beside the court, and
/// the brick school with its clock tower and flag, its steps held behind a barricade of desks.
/// </summary>
public static class SchoolLevel
{
    public const string PathName = "Path_School";

    /// <summary>North of the village, beyond what either can see of the other.</summary>
    public static readonly Vector3 Origin = new(-320f, 0f, 420f);

    private static readonly Color Field = new(0.44f, 0.66f, 0.34f);
    private static readonly Color Afternoon = new(0.6f, 0.76f, 0.95f);
    private static readonly Color Playground = new(0.55f, 0.36f, 0.3f);
    private static readonly Color BusYellow = new(0.98f, 0.76f, 0.12f);
    private static readonly Color SchoolBrick = new(0.7f, 0.34f, 0.26f);
    private static readonly Color Trim = new(0.95f, 0.92f, 0.84f);
    /// <summary>
    /// Used well beyond metal: the shelter roof, swings, hoop posts, flag cloth, some bikes and one
    /// pennant take this blue too, so a change here recolours them all.
    /// </summary>
    private static readonly Color Steel = new(0.3f, 0.45f, 0.7f);

    /// <summary>
    /// Shifts region coordinates into the world, with x across the drive and z along it: At(0, 80)
    /// is (-320, 0, 500). Heights are added by the caller.
    /// </summary>
    private static Vector3 At(float x, float z) => Origin + new Vector3(x, 0f, z);

    /// <summary>
    /// Makes the scenery before the points, because the first stop needs the walk that Gate
    /// returns. The path comes back with its stops in order and without the enemies Populate adds.
    /// </summary>
    public static PlayPath Build(Transform parent)
    {
        var (_, path, region) = Region(parent, PathName, 8f, new RegionLook(Afternoon, 45f, 190f, new Color(0.56f, 0.6f, 0.66f)), PathName + " World", 6);
        // Stays in force to the end of Build, so it has to come before the first helper that
        // blocks ground.
        using var ground = OwnGround();
        var world = region.transform;
        Walkable(world, At(-34f, -20f), At(34f, 140f));
        Ground(world, "School Field", Field, new Color(0.41f, 0.62f, 0.32f), At(0f, 60f), new Vector2(110f, 230f), 0.35f);
        // The drive is 10 wide and runs from z -20 to 120. The scenery beside it is placed against
        // its edges at x -5 and 5, so widening it means moving gate, buses and lamps.
        Strip(world, "School Drive", Asphalt, At(0f, 50f), 10f, 140f);
        Strip(world, "Playground", Playground, At(-15f, 58f), 16f, 22f);
        Strip(world, "Court", new Color(0.3f, 0.5f, 0.62f), At(16f, 62f), 13f, 20f);
        Strip(world, "Court Line", White, At(16f, 62f), 13f, 0.15f, 0.02f);
        // Gate builds its scenery at once but hands back the teacher's walk as an action. It is
        // kept here until the first point exists.
        var teacher = Gate(world);
        Buses(world);
        Play(world);
        Court(world);
        SchoolHouse(world);
        Surroundings(world);

        var t = path.transform;
        var gate = Point(t, "School Gate", At(0f, 0f), 0f);
        gate.isStopPoint = true;
        gate.angleLimit = 45f;
        // Arriving starts the walk, and the 2.5 delay stands between it and the zombies that
        // Populate adds to this stop later.
        gate.wayPointActions = [Event(0f, teacher), Delay(2.5f)];

        var stop = Point(t, "Bus Stop", At(0f, 26f), 0f);
        stop.isStopPoint = true;
        stop.angleLimit = 55f;
        stop.rotateCurve = SoftTurn();
        // Lies 8 units past the Bus Stop on the middle line, where the drive to the Playground
        // leads over it.
        PropKit.GunOnTheRoad(world, At(0f, 34f), WEAPONTYPE.AK, new Color(1f, 0.82f, 0.3f));

        var yard = Point(t, "Playground", At(0f, 52f), 0f);
        yard.isStopPoint = true;
        yard.angleLimit = 60f;
        yard.rotateCurve = SoftTurn();

        var steps = Point(t, "School Steps", At(0f, 80f), 0f);
        steps.isStopPoint = true;
        steps.angleLimit = 50f;
        steps.rotateCurve = SoftTurn();
        var barricade = PropKit.CrateStack(steps.transform, At(-2f, 96f), 0f, 4, 2, 1.1f, 55f);
        // Carries the top row over to Populate, which gets nothing but the path and could not
        // otherwise tell which crates these are. Populate sets lookouts on entries 0 and 3, the
        // ends of this row of four.
        steps.gameObject.AddComponent<BarricadeMarker>().top = PropKit.TopRow(barricade, 4);
        Combat.CombatProps.Barrel(steps.transform, At(3.2f, 95.5f));
        // The bell is placed in region coordinates, while its arch is set inside the School group
        // at the same x and z, (0, -4.2) from (0, 106). If the school moves, this line has to move
        // with it.
        var bell = Group("School Bell", world, At(0f, 106f) + new Vector3(0f, 15.2f, -4.2f));
        Part(bell.transform, PrimitiveType.Cone, "Bell Body", new Color(0.85f, 0.7f, 0.25f), new Vector3(0f, -0.4f, 0f), new Vector3(0.9f, 0.8f, 0.9f));
        var ring = PropKit.Sway(bell, new Vector3(0f, 0f, 14f), 3f);
        // Switched off right after it is made, so the bell hangs still until the action below
        // switches it on at the last stop.
        ring.enabled = false;
        steps.wayPointActions = [Event(0f, () => ring.enabled = true)];

        // Driving order, with z at 0, 26, 52 and 80. All four are stops, so the drive has no
        // points that are merely passed.
        path.wayPoints = [gate, stop, yard, steps];
        return path;
    }

    /// <summary>Brick gate pillars and railings; returns the teacher's walk.</summary>
    private static Action Gate(Transform parent)
    {
        var t = Group("Gate", parent).transform;
        // The pillars leave x -5.9 to 5.9 open, a little more than the width of the drive.
        foreach (var x in new[] { -6.5f, 6.5f })
        {
            Solid(t, PrimitiveType.Cube, "Gate Pillar", SchoolBrick, At(x, 8f) + new Vector3(0f, 2f, 0f), new Vector3(1.2f, 4f, 1.2f));
            Part(t, PrimitiveType.Cube, "Pillar Cap", Trim, At(x, 8f) + new Vector3(0f, 4.1f, 0f), new Vector3(1.4f, 0.25f, 1.4f));
            // Green railings out to the edges of the grounds.
            var side = Mathf.Sign(x);
            // The posts run outwards from the pillar on either side, 2 apart. For the right one
            // they stand from x 7.5 to 33.5, close to the edge of the walkable ground at 34.
            for (var k = 0; k < 14; k++)
            {
                Part(t, PrimitiveType.Cube, "Railing", new Color(0.2f, 0.42f, 0.3f), At(x + side * (1f + k * 2f), 8f) + new Vector3(0f, 0.8f, 0f), new Vector3(0.08f, 1.6f, 0.08f));
            }
            // One rail 27 long joins all the posts of a side, centred 14.5 out from the pillar.
            // Block is called for the rail alone, so it stands for the whole fence and the posts
            // are there for looks.
            Block(Part(t, PrimitiveType.Cube, "Rail", new Color(0.2f, 0.42f, 0.3f), At(x + side * 14.5f, 8f) + new Vector3(0f, 1.4f, 0f), new Vector3(27f, 0.1f, 0.1f)));
        }
        // Zebra stripes where the teacher crosses.
        for (var i = 0; i < 6; i++)
        {
            // Six stripes of 0.9 with gaps of 0.9, centred from x -4.5 to 4.5, so they just fit
            // the 10 wide drive.
            Strip(t, "Zebra", White, At(-4.5f + i * 1.8f, 16f), 0.9f, 3f, 0.025f);
        }
        var guard = PropKit.Citizen(t, At(6f, 14f), -90f, new Color(0.95f, 0.85f, 0.15f), new Color(0.2f, 0.22f, 0.3f), new Color(0.95f, 0.85f, 0.15f));
        var lollipop = Group("Stop Sign", guard.transform, new Vector3(0.45f, 0f, 0.2f));
        Part(lollipop.transform, PrimitiveType.Cylinder, "Sign Pole", Trim, new Vector3(0f, 1.1f, 0f), new Vector3(0.05f, 1.1f, 0.05f));
        // A cylinder lies flat by default, so the quarter turn about x stands the disc upright.
        // Its lower edge at 2.0 overlaps the pole, which ends at 2.2.
        Part(lollipop.transform, PrimitiveType.Cylinder, "Sign Disc", CrossRed, new Vector3(0f, 2.35f, 0f), new Vector3(0.7f, 0.03f, 0.7f), new Vector3(90f, 0f, 0f));
        // The teacher heads off along the railings to the bus shelter, clear of the drive the gun looks down at the start.
        var teacher = PropKit.Citizen(t, At(-7.5f, 12f), -70f, new Color(0.55f, 0.3f, 0.55f), new Color(0.25f, 0.25f, 0.3f));
        // Hands the walk to the caller without running it here; Build ties it to the first stop.
        return PropKit.Crossing(teacher, At(-18f, 17f), 1.4f);
    }

    /// <summary>Two yellow buses at the stop by the drive, with the stop's shelter.</summary>
    private static void Buses(Transform parent)
    {
        var t = Group("Bus Stop", parent).transform;
        // Position and yaw of each bus. The second is turned 172 and not 180, so it stands
        // slightly askew.
        foreach (var (x, z, yaw) in new[] { (9f, 34f, 180f), (-9.5f, 40f, 172f) })
        {
            var bus = Vehicle(t, "School Bus", At(x, z), yaw, BusYellow, 10f, 2.6f, 2.5f);
            Part(bus, PrimitiveType.Cube, "Window Band", new Color(0.2f, 0.25f, 0.32f), new Vector3(0f, 2.5f, 0.4f), new Vector3(2.54f, 0.8f, 8.4f));
            Part(bus, PrimitiveType.Cube, "Black Stripe", new Color(0.1f, 0.1f, 0.1f), new Vector3(0f, 1.55f, 0f), new Vector3(2.54f, 0.14f, 10.04f));
            Part(bus, PrimitiveType.Cube, "Windscreen", Glass, new Vector3(0f, 2.5f, -5.02f), new Vector3(2.1f, 0.9f, 0.05f));
            Part(bus, PrimitiveType.Cube, "Bus Roof", new Color(0.95f, 0.9f, 0.8f), new Vector3(0f, 3.15f, 0f), new Vector3(2.4f, 0.1f, 9.8f));
            // The buses are turned about half round, which swaps their sides. The bus at x 9 needs
            // a local 1.4 to get its arm on the side of the drive, at about 7.6, and the one at x
            // -9.5 needs -1.4.
            var arm = Part(bus, PrimitiveType.Cylinder, "Stop Arm", CrossRed, new Vector3(x > 0f ? 1.4f : -1.4f, 2f, -3.5f), new Vector3(0.6f, 0.03f, 0.6f), new Vector3(0f, 0f, 90f));
            arm.name = "Stop Arm";
        }
        var shelter = Group("Shelter", t, At(-8f, 26f));
        Part(shelter.transform, PrimitiveType.Cube, "Shelter Roof", Steel, new Vector3(0f, 2.6f, 0f), new Vector3(1.8f, 0.15f, 4f));
        Part(shelter.transform, PrimitiveType.Cube, "Shelter Back", Glass, new Vector3(-0.85f, 1.3f, 0f), new Vector3(0.06f, 2.4f, 4f));
        Part(shelter.transform, PrimitiveType.Cube, "Shelter Bench", Wood, new Vector3(-0.4f, 0.5f, 0f), new Vector3(0.6f, 0.1f, 3f));
        BlockRound(shelter.transform.position, 1.2f);
    }

    /// <summary>The playground: swings that sway, a slide, a roundabout, a sandpit and a climbing frame.</summary>
    private static void Play(Transform parent)
    {
        var t = Group("Play", parent).transform;
        var frame = Group("Swings", t, At(-17f, 50f));
        foreach (var x in new[] { -2.2f, 2.2f })
        {
            Part(frame.transform, PrimitiveType.Cube, "Swing Leg", Steel, new Vector3(x, 1.4f, 0f), new Vector3(0.14f, 2.8f, 0.14f));
        }
        Part(frame.transform, PrimitiveType.Cube, "Swing Bar", Steel, new Vector3(0f, 2.8f, 0f), new Vector3(4.6f, 0.14f, 0.14f));
        for (var k = 0; k < 2; k++)
        {
            // The group sits at the height of the bar, 2.8, with chain and seat hanging below it.
            // Swaying the group therefore turns it about the bar, as a real swing does.
            var seat = Group("Swing", frame.transform, new Vector3(-1f + k * 2f, 2.8f, 0f));
            Part(seat.transform, PrimitiveType.Cube, "Chain", new Color(0.6f, 0.6f, 0.62f), new Vector3(0f, -1f, 0f), new Vector3(0.04f, 2f, 0.04f));
            Part(seat.transform, PrimitiveType.Cube, "Seat", CrossRed, new Vector3(0f, -2f, 0f), new Vector3(0.7f, 0.08f, 0.4f));
            // The last value is 1.2 for the first swing and 1.5 for the second, so the two do not
            // move alike.
            PropKit.Sway(seat, new Vector3(18f, 0f, 0f), 1.2f + k * 0.3f);
        }
        Block(frame.transform.position, new Vector3(4.8f, 0f, 1f));
        var slide = Group("Slide", t, At(-11f, 62f));
        Part(slide.transform, PrimitiveType.Cube, "Slide Tower", new Color(0.95f, 0.55f, 0.15f), new Vector3(0f, 1.2f, 0f), new Vector3(1.4f, 2.4f, 1.4f));
        // The tilt lifts the end next to the tower. With half a length of 1.7 at 35 degrees the
        // chute falls from about 2.3 high near the tower's face to about 0.3 at its foot, 3.6 out.
        Part(slide.transform, PrimitiveType.Cube, "Chute", new Color(0.2f, 0.65f, 0.35f), new Vector3(0f, 1.3f, -2.2f), new Vector3(0.9f, 0.1f, 3.4f), new Vector3(-35f, 0f, 0f));
        Block(slide.transform.position, new Vector3(1.6f, 0f, 1.6f));
        var round = Group("Roundabout", t, At(-19f, 64f));
        Part(round.transform, PrimitiveType.Cylinder, "Roundabout Deck", new Color(0.3f, 0.5f, 0.85f), new Vector3(0f, 0.3f, 0f), new Vector3(2.6f, 0.08f, 2.6f));
        Part(round.transform, PrimitiveType.Cylinder, "Roundabout Pole", Trim, new Vector3(0f, 0.9f, 0f), new Vector3(0.12f, 0.6f, 0.12f));
        // The spinner is on the group, so deck and pole turn together about the upright axis.
        var spinner = round.AddComponent<Combat.Spinner>();
        spinner.speed = new Vector3(0f, 40f, 0f);
        // Half the deck's width of 2.6, so the blocked circle matches the deck's edge.
        BlockRound(round.transform.position, 1.3f);
        Part(t, PrimitiveType.Cylinder, "Sandpit", Sand, At(-12f, 52f) + new Vector3(0f, 0.04f, 0f), new Vector3(4f, 0.04f, 3f));
        var climb = Group("Climbing Frame", t, At(-20f, 56f));
        for (var i = 0; i < 3; i++)
        {
            Part(climb.transform, PrimitiveType.Cube, "Rung", new Color(0.85f, 0.25f, 0.3f), new Vector3(0f, 0.6f + i * 0.7f, 0f), new Vector3(2.4f, 0.1f, 0.1f));
        }
        foreach (var x in new[] { -1.2f, 1.2f })
        {
            Part(climb.transform, PrimitiveType.Cube, "Side", new Color(0.85f, 0.25f, 0.3f), new Vector3(x, 1.1f, 0f), new Vector3(0.12f, 2.2f, 0.12f));
        }
        Block(climb.transform.position, new Vector3(2.6f, 0f, 0.6f));
    }

    /// <summary>The court: hoops at both ends and a bench.</summary>
    private static void Court(Transform parent)
    {
        var t = Group("Court", parent).transform;
        // The court covers z 52 to 72, so both hoops stand 1.5 inside its ends.
        foreach (var z in new[] { 53.5f, 70.5f })
        {
            var hoop = Group("Hoop", t, At(16f, z));
            Part(hoop.transform, PrimitiveType.Cylinder, "Hoop Post", Steel, new Vector3(0f, 1.6f, 0f), new Vector3(0.16f, 1.6f, 0.16f));
            Part(hoop.transform, PrimitiveType.Cube, "Board", Trim, new Vector3(0f, 3.4f, 0f), new Vector3(1.8f, 1.1f, 0.08f));
            // The ring is set towards the middle of the court. The hoop at 53.5 is below 60 and
            // gets 0.4, and the one at 70.5 gets -0.4. The 60 need only lie between the two.
            Part(hoop.transform, PrimitiveType.Cylinder, "Ring", new Color(0.95f, 0.45f, 0.1f), new Vector3(0f, 3.05f, z < 60f ? 0.4f : -0.4f), new Vector3(0.55f, 0.02f, 0.55f));
            BlockRound(hoop.transform.position, 0.3f);
        }
        Part(t, PrimitiveType.Sphere, "Ball", new Color(0.9f, 0.45f, 0.12f), At(13.5f, 60f) + new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
    }

    /// <summary>The school: two brick floors of white-framed windows, the tall middle with its clock and bell, the flag and the steps.</summary>
    private static void SchoolHouse(Transform parent)
    {
        // From here to the steps, positions are relative to this group, whose origin is at z 106.
        // The front of the long wing, at local -6, thus lies at z 100, while the flag further down
        // goes back to region coordinates.
        var house = Group("School", parent, At(0f, 106f));
        var t = house.transform;
        Solid(t, PrimitiveType.Cube, "Wing", SchoolBrick, new Vector3(0f, 4.5f, 0f), new Vector3(46f, 9f, 12f));
        Windows(t, 46f, 9f, -6f, 14, 2, new Color(0.7f, 0.82f, 0.92f), 4f);
        Part(t, PrimitiveType.Cube, "Cornice", Trim, new Vector3(0f, 9.1f, 0f), new Vector3(46.4f, 0.3f, 12.4f));
        // Its front is at local -6.25, a quarter unit before the wing, so it stands out. Clock,
        // sign and doors are placed against this front and have to follow if its depth changes.
        Solid(t, PrimitiveType.Cube, "Middle", new Color(0.66f, 0.32f, 0.25f), new Vector3(0f, 6.5f, -1f), new Vector3(9f, 13f, 10.5f));
        // Two slabs leaning 28 degrees against each other. Half of 5.4 covers about 2.4 across, so
        // at x -2.4 and 2.4 their inner edges meet over the middle, at a height of about 15.4.
        Part(t, PrimitiveType.Cube, "Middle Roof L", Roof, new Vector3(-2.4f, 14.1f, -1f), new Vector3(5.4f, 0.3f, 11f), new Vector3(0f, 0f, 28f));
        Part(t, PrimitiveType.Cube, "Middle Roof R", Roof, new Vector3(2.4f, 14.1f, -1f), new Vector3(5.4f, 0.3f, 11f), new Vector3(0f, 0f, -28f));
        // The clock, just before a quarter past three.
        Part(t, PrimitiveType.Cylinder, "Clock Face", Trim, new Vector3(0f, 10.8f, -6.3f), new Vector3(2.6f, 0.05f, 2.6f), new Vector3(90f, 0f, 0f));
        // Each hand is set off from the clock's middle by about half its length, so that its inner
        // end rests there. Both lie at -6.36, just before the face, which ends at -6.35.
        Part(t, PrimitiveType.Cube, "Hour Hand", new Color(0.1f, 0.1f, 0.1f), new Vector3(0.35f, 10.8f, -6.36f), new Vector3(0.7f, 0.1f, 0.03f));
        Part(t, PrimitiveType.Cube, "Minute Hand", new Color(0.1f, 0.1f, 0.1f), new Vector3(0.15f, 11.3f, -6.36f), new Vector3(0.08f, 1f, 0.03f), new Vector3(0f, 0f, -15f));
        Part(t, PrimitiveType.Cube, "Bell Arch", Trim, new Vector3(0f, 15.9f, -4.2f), new Vector3(2f, 0.25f, 0.6f));
        Sign(t, "SCHOOL", new Vector3(0f, 7.6f, -6.3f), 1.4f, Trim);
        Part(t, PrimitiveType.Cube, "Doors", new Color(0.3f, 0.45f, 0.7f), new Vector3(0f, 1.8f, -6.28f), new Vector3(3.4f, 3.4f, 0.06f));
        // Each step is 0.2 higher and 0.5 closer to the doors than the last. They are 0.24 thick
        // and 1 deep, so they overlap and leave no gaps.
        for (var s = 0; s < 3; s++)
        {
            Part(t, PrimitiveType.Cube, "Step", Stone, new Vector3(0f, 0.12f + s * 0.2f, -7.6f + s * 0.5f), new Vector3(7f, 0.24f, 1f));
        }
        var flag = Group("Flag", parent, At(8f, 96f));
        Part(flag.transform, PrimitiveType.Cylinder, "Flag Pole", Trim, new Vector3(0f, 4.5f, 0f), new Vector3(0.12f, 4.5f, 0.12f));
        // The group's origin is on the pole and the cloth is centred 0.9 out, half its width. The
        // sway then turns the cloth about its edge on the pole and not about its middle.
        var cloth = Group("Flag Cloth", flag.transform, new Vector3(0f, 8.4f, 0f));
        Part(cloth.transform, PrimitiveType.Cube, "Cloth", Steel, new Vector3(0.9f, 0f, 0f), new Vector3(1.8f, 1.1f, 0.04f));
        Part(cloth.transform, PrimitiveType.Cube, "Star", BusYellow, new Vector3(0.9f, 0f, -0.03f), new Vector3(0.4f, 0.4f, 0.02f), new Vector3(0f, 0f, 45f));
        PropKit.Sway(cloth, new Vector3(0f, 12f, 3f), 1.6f);
        BlockRound(flag.transform.position, 0.2f);
    }

    /// <summary>
    /// Sets out trees, bikes, lamps and goals round the edges. The first three are gathered in
    /// loose for the Dress call at the end.
    /// </summary>
    private static void Surroundings(Transform parent)
    {
        var t = Group("Grounds", parent).transform;
        var loose = new List<GameObject>();
        for (var i = 0; i < 12; i++)
        {
            // Even numbers go left, odd ones right, and i % 3 staggers them between 28 and 32 from
            // the middle. Tree 4 stands at x -30, z 34.
            var x = i % 2 == 0 ? -28f - (i % 3) * 2f : 28f + (i % 3) * 2f;
            RoundTree(t, At(x, -6f + i * 10f), 1.2f + (i % 3) * 0.2f);
            // The tree is fetched as the last child of the group. This relies on RoundTree adding
            // it directly under t, as a single object and last; otherwise some other piece would
            // land in the list.
            loose.Add(t.GetChild(t.childCount - 1).gameObject);
        }
        // Bikes in their rack by the steps.
        var rack = Group("Bike Rack", t, At(-8f, 90f));
        for (var k = 0; k < 4; k++)
        {
            var bike = Group("Bike", rack.transform, new Vector3(k * 0.9f, 0f, 0f));
            foreach (var z in new[] { -0.5f, 0.5f })
            {
                Part(bike.transform, PrimitiveType.Cylinder, "Bike Wheel", new Color(0.15f, 0.15f, 0.15f), new Vector3(0f, 0.35f, z), new Vector3(0.7f, 0.03f, 0.7f), new Vector3(0f, 0f, 90f));
            }
            Part(bike.transform, PrimitiveType.Cube, "Bike Frame", k % 2 == 0 ? CrossRed : Steel, new Vector3(0f, 0.6f, 0f), new Vector3(0.06f, 0.06f, 1f));
            loose.Add(bike);
        }
        // The bikes stand at 0 to 2.7 along the rack, so the circle is moved 1.4 to lie round
        // their middle and not round the first bike.
        BlockRound(rack.transform.position + new Vector3(1.4f, 0f, 0f), 1.6f);
        for (var i = 0; i < 6; i++)
        {
            // Lamps alternate between the sides, 1.2 outside the edge of the drive, from z 6 to
            // 81.
            loose.Add(Lamp(t, At(i % 2 == 0 ? -6.2f : 6.2f, 6f + i * 15f), new Color(1f, 0.95f, 0.8f)));
        }
        // Goals of the field beyond the court.
        foreach (var z in new[] { 30f, 80f })
        {
            var goal = Group("Goal", t, At(26f, z));
            foreach (var x in new[] { -2.5f, 2.5f })
            {
                Part(goal.transform, PrimitiveType.Cube, "Goal Post", White, new Vector3(x, 1.1f, 0f), new Vector3(0.12f, 2.2f, 0.12f));
            }
            Part(goal.transform, PrimitiveType.Cube, "Crossbar", White, new Vector3(0f, 2.2f, 0f), new Vector3(5.1f, 0.12f, 0.12f));
        }
        PropKit.Pennant(t, At(-7f, 2f), BusYellow, 5f);
        PropKit.Pennant(t, At(7f, 2f), Steel, 5f);
        // Comes last because the list is copied here, once trees, bikes and lamps are all in it.
        // The rack itself, the goals and the pennants are not handed over as loose.
        PropKit.Dress(t.gameObject, 25, [.. loose]);
    }

    /// <summary>
    /// Expects a path made by Build. Each stop is looked up by its name, and one that is missing is
    /// passed over together with its enemies while the rest are still filled.
    /// </summary>
    public static void Populate(PlayPath path)
    {
        // Looks for the surface under the path, inactive objects included, and holds it until the
        // method returns, so every enemy below is placed within that scope.
        using var ground = OwnGround(path.GetComponentInChildren<NavSurface>(true));
        LevelEnemies.Rally(path.transform, At(0f, 8f));
        if (FindPoint(path, "School Gate") is { } gate)
        {
            var t = gate.transform;
            var z1 = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(-3f, 30f), 185f);
            var z2 = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.ZombieRunner, t, At(2f, 34f), 175f);
            Append(gate, ShowTargets(0f, z1, z2));
        }
        if (FindPoint(path, "Bus Stop") is { } stop)
        {
            var t = stop.transform;
            // Between the buses and on the far side of them.
            var soldier = EnemyPrefabs.Place<SoldierEnemy>(EnemyPrefabs.RifleSoldier, t, At(4f, 48f), 185f);
            // Group takes a position relative to its parent, so the stop's own is taken off first.
            // With the stop at (0, 26) and the cover at (6.5, 44) the offset is (6.5, 0, 18). This
            // holds as long as the point is not turned or scaled.
            soldier.coverPoint = Group("Cover", t, At(6.5f, 44f) - t.position).transform;
            var runner = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.ZombieRunner, t, At(-5f, 47f), 175f);
            var burster = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Burster, t, At(1f, 50f), 180f);
            // The soldier has a call of its own with a later time, 0.9 against 0.4, so the two
            // runners come on first.
            Append(stop, ShowTargets(0.4f, runner, burster), ShowTargets(0.9f, soldier));
        }
        if (FindPoint(path, "Playground") is { } yard)
        {
            var t = yard.transform;
            var among = new[]
            {
                EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(-14f, 60f), 150f),
                EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(-9f, 68f), 170f),
                EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Brute, t, At(12f, 70f), 210f),
            };
            var thrower = EnemyPrefabs.Place<EnemyRange>(EnemyPrefabs.Thrower, t, At(4f, 76f), 185f);
            // The three among the playthings are shown as one group, and the thrower, who stands
            // furthest down the drive, has a separate and later call.
            Append(yard, ShowTargets(0.3f, among), ShowTargets(1f, thrower));
            // The spawner is given the point itself and does not go through Append like the
            // enemies above. The last stop gets one in the same way.
            LevelEnemies.StopSpawner(yard, At(0f, 72f), new Vector3(5f, 0f, 2f), 2.5f);
        }
        if (FindPoint(path, "School Steps") is { } steps)
        {
            var t = steps.transform;
            // A list and not an array, because lookouts from the barricade may still join the two
            // placed here. It is turned into an array only when everyone is in it.
            var shown = new List<Enemy>
            {
                EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Medic, t, At(-6f, 98f), 170f),
                EnemyPrefabs.Place<Enemy>(EnemyPrefabs.ZombieRunner, t, At(5f, 99f), 190f),
            };
            if (steps.GetComponent<BarricadeMarker>() is { } marker && marker.top.Length > 2)
            {
                foreach (var i in new[] { 0, 3 })
                {
                    var lookout = Dummy(t, marker.top[i].transform.position + new Vector3(0f, 0.55f, 0f));
                    // Ties the lookout to the crate under it, as Build does for the road's crate
                    // stacks. Here it is done in Populate, so the barricade has no lookouts until
                    // this runs.
                    marker.top[i].enemiesOnTop = [lookout];
                    shown.Add(lookout);
                }
            }
            Append(steps, ShowTargets(0.5f, [.. shown]));
            LevelEnemies.StopSpawner(steps, At(0f, 92f), new Vector3(5f, 0f, 1.5f), 3f);
        }
    }
}
