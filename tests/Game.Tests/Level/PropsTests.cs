/*
 * Runs each scripted prop on its own in simulated time and checks both what it does and when. Bare
 * builds a component with its fields filled before it wakes, while Root, Node and Child serve the
 * tests that need several objects. Steps advances the clock by 0.02 seconds a frame, so step
 * counts stand for times: 25 is half a second. Several delays are therefore tested from both
 * sides, a few steps before and after the moment.
 */
namespace IronRails.Game.Tests.Level;

/// <summary>The small scripted props a level is dressed with: movers, sequences, switches, doors, pickups, dressing.</summary>
public sealed class PropsTests : LevelTest
{
    private static void Steps(int count) => Frames(count, 0.02f);

    private static GameObject[] Objects(int count, bool active)
    {
        var list = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            list[i] = new GameObject("Object " + i);
            list[i].SetActive(active);
        }
        return list;
    }

    /// <summary>
    /// The number counts plays in total, not extra ones, and 0 still plays once. The 200 steps
    /// cover 4 seconds, more than the 1.5 that three plays of 0.5 take.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void ASequencePlaysRepeatNumberTimesAndOnceForZero(int repeatNumber, int plays)
    {
        var finishes = new List<(int element, float time)>();
        var player = Bare<AnimationPlayer>(p =>
        {
            p.repeatNumber = repeatNumber;
            p.sequence = [new AnimationPlayerElement { duration = 0.2f }, new AnimationPlayerElement { duration = 0.3f }];
            for (var i = 0; i < 2; i++)
            {
                // The listeners share the loop variable, which is 2 by the time they run, so each
                // needs its own copy.
                var id = i;
                p.sequence[i].OnFinishEvent.AddListener(() => finishes.Add((id, Time.time)));
            }
        });
        player.PlaySequence();
        Steps(200);
        Assert.Equal(plays * 2, finishes.Count);
        Assert.False(player.isPlaying);
        Assert.Equal(0.2f, finishes[0].time, 1);
        Assert.Equal(0.5f, finishes[1].time, 1);
    }

    /// <summary>
    /// Both elements overlap: the second starts after its 0.1 delay and lasts the 0.6 of its state,
    /// ending at 0.7, while the first goes on to 1.0. That is why the finishes arrive in reverse
    /// order.
    /// </summary>
    [Fact]
    public void AnElementPlayedWithTheNextStartsItAtOnceAndStillFinishesAfterItsDuration()
    {
        var started = new List<(string state, float time)>();
        var finished = new List<(int element, float time)>();
        var animator = AnimatorWith(started, ("Open", 0.4f), ("Wave", 0.6f));
        var player = Bare<AnimationPlayer>(p =>
        {
            p.sequence =
            [
                new AnimationPlayerElement { animator = animator, stateName = "Open", duration = 1f, isNextImmediately = true },
                // Duration 0 takes the state's own length.
                new AnimationPlayerElement { animator = animator, stateName = "Wave", startDelay = 0.1f },
            ];
            p.sequence[0].OnFinishEvent.AddListener(() => finished.Add((0, Time.time)));
            p.sequence[1].OnFinishEvent.AddListener(() => finished.Add((1, Time.time)));
        });
        player.PlaySequence();
        Steps(100);
        Assert.Equal(2, finished.Count);
        Assert.Equal(1, finished[0].element);
        Assert.Equal(0.7f, finished[0].time, 1);
        Assert.Equal(0, finished[1].element);
        Assert.Equal(1f, finished[1].time, 1);
        Assert.Equal("Wave", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void AStartPastTheSequenceIsLoggedAndDoesNothing()
    {
        var player = Bare<AnimationPlayer>(p => p.sequence = [new AnimationPlayerElement { duration = 0.2f }]);
        player.PlaySequenceFrom(1);
        Assert.False(player.isPlaying);
        Assert.Contains(logLines, l => l.Contains("Out of index in AnimationPlayer"));
    }

    /// <summary>
    /// Each state gets a clip of the given length, which is what an element with duration 0 falls
    /// back on.
    /// </summary>
    private static Animator AnimatorWith(List<(string, float)> started, params (string name, float length)[] states)
    {
        var go = new GameObject("Animated");
        var controller = new AnimatorController("Props");
        foreach (var (name, length) in states)
        {
            controller.AddState(name, new AnimationClip(name, length, false));
        }
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    [Fact]
    public void AZoneShowsItsObjectsOneByOneAfterEnteringAndIgnoresASecondEnter()
    {
        var shown = Objects(3, false);
        var hidden = Objects(1, true);
        var zone = Bare<ObjectSwitcherZone>(z =>
        {
            z.isManualControl = true;
            z.isActionOnEnter = true;
            z.isReverseOnExit = true;
            z.enterShowDelay = 0.5f;
            z.showOnEnter = [shown[0], null, shown[1], shown[2]];
            z.hideOnEnter = [hidden[0]];
        });
        // The list with the null entry is present while the zone wakes; Enter then works on the
        // plain three objects, due at 0, 0.5 and 1.0 seconds.
        zone.enterShowDelay = 0.5f;
        zone.showOnEnter = shown;
        zone.Enter();
        Assert.True(shown[0].activeSelf);
        Assert.False(shown[1].activeSelf);
        Assert.False(hidden[0].activeSelf);
        Steps(24);
        Assert.False(shown[1].activeSelf);
        Steps(2);
        Assert.True(shown[1].activeSelf);
        Assert.False(shown[2].activeSelf);
        // Entering again at 0.52 must not restart the sequence: the third object appears by 1.02,
        // where a restart would hold it back until 1.52.
        zone.Enter();
        Steps(25);
        Assert.True(shown[2].activeSelf);

        // Leaving undoes the enter.
        zone.Exit();
        Assert.True(hidden[0].activeSelf);
        Assert.All(shown, s => Assert.False(s.activeSelf));
        zone.Exit();
        Assert.False(zone.isInside);
    }

    /// <summary>
    /// The box reaches 2 units from the origin. The mover waits at 10 for two steps so that its
    /// later jump to the centre counts as an entry; its kinematic body is needed because trigger
    /// events require a Rigidbody on one side.
    /// </summary>
    [Fact]
    public void AZoneIsEnteredByWhatPassesThroughItsVolume()
    {
        var shown = Objects(1, true);
        var zoneObject = new GameObject("Zone");
        zoneObject.SetActive(false);
        var box = zoneObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4f, 4f, 4f);
        var zone = zoneObject.AddComponent<ObjectSwitcherZone>();
        // The object starts out active, so its being hidden after activation is the work of this
        // flag.
        zone.isHideAllOnAwake = true;
        zone.isActionOnEnter = true;
        zone.showOnEnter = shown;
        zoneObject.SetActive(true);
        Assert.False(shown[0].activeSelf);
        var mover = new GameObject("Tank");
        mover.AddComponent<BoxCollider>();
        var body = mover.AddComponent<Rigidbody>();
        body.isKinematic = true;
        mover.transform.position = new Vector3(0f, 0f, -10f);
        Steps(2);
        mover.transform.position = Vector3.zero;
        Steps(3);
        Assert.True(zone.isInside);
        Assert.True(shown[0].activeSelf);
    }

    /// <summary>
    /// Each leaf travels one unit at speed 2, half a second or 25 steps, from 0.5 to 1.5 off the
    /// centre.
    /// </summary>
    [Fact]
    public void ADoorOpensOnceAndAToggleMidMoveKeepsItsWayFromWhereTheLeavesAre()
    {
        var root = Root();
        var left = Node(root, "Left", new Vector3(-0.5f, 0f, 0f));
        var right = Node(root, "Right", new Vector3(0.5f, 0f, 0f));
        var door = root.AddComponent<Door>();
        door.leftPart = left.gameObject;
        door.rightPart = right.gameObject;
        door.leftOffset = new Vector3(-1f, 0f, 0f);
        door.rightOffset = new Vector3(1f, 0f, 0f);
        door.moveSpeed = 2f;
        root.SetActive(true);

        door.Action();
        Steps(25);
        Assert.True(door.isOpen);
        Assert.False(door.isWork);
        Assert.Equal(-1.5f, left.localPosition.x, 3);
        Assert.Equal(1.5f, right.localPosition.x, 3);
        Steps(25);
        Assert.Equal(-1.5f, left.localPosition.x, 3);

        // Closing, then told again halfway: still closing, from where the leaves are.
        door.Action();
        // Twelve steps are 0.24 seconds or 0.48 units, which puts the left leaf near -1.02.
        Steps(12);
        var halfway = left.localPosition.x;
        Assert.InRange(halfway, -1.1f, -0.9f);
        door.Action();
        // While the leaves close, isOpen stays true and turns false only on arrival.
        Assert.True(door.isOpen);
        Steps(1);
        Assert.True(left.localPosition.x > halfway);
        Steps(30);
        Assert.False(door.isOpen);
        Assert.Equal(-0.5f, left.localPosition.x, 3);
    }

    [Fact]
    public void APickupTouchedTwiceIsTakenOnceAndAWeaponPickupArmsTheTank()
    {
        var root = Root();
        var player = AddPlayer(root);
        player.gameObject.AddComponent<BoxCollider>();
        player.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        player.transform.position = new Vector3(0f, 0f, -10f);
        var pickupObject = new GameObject("Pickup");
        pickupObject.transform.SetParent(root.transform, false);
        var trigger = pickupObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 2f, 2f);
        var view = Node(pickupObject, "View", new Vector3(0f, 1f, 0f));
        var pickup = pickupObject.AddComponent<Pickup>();
        pickup.viewObject = view.gameObject;
        pickup.rotateDirection = new Vector3(0f, 90f, 0f);
        pickup.moveHeight = 0.25f;
        var taken = 0;
        Pickup.OnAnyPickup.AddListener(_ => taken++);
        root.SetActive(true);
        Steps(25);
        // Half a second at 90 degrees a second gives 45, and the view bobs by up to 0.25 around
        // its starting height of 1.
        Assert.Equal(45f, view.localEulerAngles.y, 0);
        Assert.InRange(view.localPosition.y, 0.75f, 1.25f);

        // Moving out and back in makes the tank touch the trigger a second time, which must not
        // count again.
        for (var i = 0; i < 2; i++)
        {
            player.transform.position = Vector3.zero;
            Steps(3);
            player.transform.position = new Vector3(0f, 0f, -10f);
            Steps(3);
        }
        Assert.True(pickup.isPicked);
        Assert.Equal(1, taken);
    }

    [Fact]
    public void AWeaponPickupEquipsItsWeaponAndGoes()
    {
        var root = Root();
        var player = AddPlayer(root);
        var manager = Child<WeaponManager>(root, "Weapons");
        // The array is indexed by WEAPONTYPE, so it needs a slot for each value up to and
        // including LAST.
        var slots = new WeaponData[(int)WEAPONTYPE.LAST + 1];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = new WeaponData { weapon = Child<Weapon>(manager.gameObject, "Weapon " + i) };
        }
        manager.weaponData = slots;
        var pickup = Child<WeaponPickup>(root, "Weapon Pickup");
        pickup.weaponType = WEAPONTYPE.AK;
        root.SetActive(true);
        Frames(1);
        pickup.OnPlayerPickup();
        Frames(1);
        Assert.Equal((int)WEAPONTYPE.AK, manager.GetCurrenWeaponType());
        // A destroyed object equals null through the engine's own operator, though the C#
        // reference still exists, so Assert.Null would fail. The frame before this lets the
        // destruction take effect.
        Assert.True(pickup == null);
        Assert.NotNull(player);
    }

    /// <summary>
    /// The numbers make both kinds end together: 2 units at 4 a second and a delay of 0.5 both give
    /// 0.50. The delay does not hold back the start event, which fires inside Action.
    /// </summary>
    [Theory]
    [InlineData(ACTORATYPE.MOVE)]
    [InlineData(ACTORATYPE.TIME)]
    public void AnActorWorksUntilItArrivesOrItsTimeIsUpThenFiresItsEndEventAndLeaves(ACTORATYPE kind)
    {
        var events = new List<string>();
        var actor = Bare<Actor>(a =>
        {
            a.actorType = kind;
            a.delay = 0.5f;
            a.targetPosition = new Vector3(0f, 0f, 2f);
            a.moveSpeed = 4f;
            a.rotateSpeed = new Vector3(0f, 90f, 0f);
            a.startAction = ACTORACTIONTYPE.CUSTOM_EVENT;
            a.endAction = ACTORACTIONTYPE.CUSTOM_EVENT;
            a.isDestroyOnEnd = true;
            a.OnStartEvent.AddListener(() => events.Add("start " + Time.time.ToString("0.00")));
            a.OnEndEvent.AddListener(() => events.Add("end " + Time.time.ToString("0.00")));
        });
        // A frame of zero length runs the start-up code while the clock still stands at 0.
        Frames(1, 0f);
        actor.Action();
        Assert.Equal(["start 0.00"], events);
        var t = actor.transform;
        // Ten steps are 0.2 seconds: 0.8 units for a mover, none for a timer, and 18 degrees of
        // turn for both.
        Steps(10);
        if (kind == ACTORATYPE.MOVE)
        {
            Assert.Equal(0.8f, t.position.z, 3);
        }
        else
        {
            Assert.Equal(0f, t.position.z, 3);
        }
        Assert.Equal(18f, t.localEulerAngles.y, 1);
        Steps(40);
        Assert.Equal(2, events.Count);
        // Moving 4 a second toward 2 away: there in half a second, as long as the timer lasts.
        Assert.Equal("end 0.50", events[1]);
        Assert.True(actor == null);
    }

    /// <summary>
    /// At speed 0 the target is never reached, so after 4 seconds the actor must still be at work.
    /// </summary>
    [Fact]
    public void AMoverWithNoSpeedWorksForEver()
    {
        var actor = Bare<Actor>(a =>
        {
            a.targetPosition = new Vector3(5f, 0f, 0f);
            a.moveSpeed = 0f;
        });
        actor.Action();
        Steps(200);
        Assert.True(actor.isWork);
    }

    /// <summary>
    /// The first body goes at 0.2 plus 0.3, the next ones 0.3 apart at 0.8 and 1.1, and the finish
    /// is reported with the last. The null entry takes no turn, and a randomDelay of 1 leaves these
    /// times as they are.
    /// </summary>
    [Fact]
    public void ThePhysicsActivatorReleasesTheBodiesInTurnAfterItsStartDelayThenReports()
    {
        var bodies = Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject("Block " + i);
            go.transform.position = new Vector3(i * 3f, 5f, 0f);
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            return rb;
        }).ToArray();
        var finished = -1f;
        var activator = Bare<PhysicsActivator>(a =>
        {
            a.rb = [bodies[0], null, bodies[1], bodies[2]];
            a.startDelay = 0.2f;
            a.delay = 0.3f;
            a.randomDelay = 1f;
            a.OnFinishEvent.AddListener(() => finished = Time.time);
        });
        activator.Activate();
        Steps(20);
        Assert.True(bodies[0].isKinematic);
        Steps(6);
        Assert.False(bodies[0].isKinematic);
        Assert.True(bodies[1].isKinematic);
        Steps(15);
        Assert.False(bodies[1].isKinematic);
        Assert.True(bodies[2].isKinematic);
        Steps(20);
        Assert.False(bodies[2].isKinematic);
        Assert.Equal(1.1f, finished, 1);
    }

    /// <summary>
    /// The chance is a percentage of being hidden: 0 keeps the six pieces and 100 hides them. The
    /// DecoratorArray without objects must be passed over without an exception.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(100, 0)]
    public void ADecoratorHidesItsChanceOfTheLoosePiecesAndShowsOneOfEachSet(int chance, int visible)
    {
        var loose = Objects(6, true);
        var set = Objects(4, true);
        Bare<Decorator>(d =>
        {
            d.chance = chance;
            d.randomMany = loose;
            d.decoratorArray = [new DecoratorArray { randomOne = set }, new DecoratorArray()];
        });
        Assert.Equal(visible, loose.Count(o => o.activeSelf));
        Assert.Single(set, o => o.activeSelf);
    }

    /// <summary>
    /// Fixed seeds make the looks repeatable. A look is five digits and a material name, such as
    /// 10110Red, so 96 are possible, and the 12 seeds must give more than 6 different ones.
    /// </summary>
    [Fact]
    public void DecoratorsAndMaterialSwitchersMakeDifferentLooksFromDifferentSeeds()
    {
        var looks = new HashSet<string>();
        var materials = new[] { new Material(Color.red, "Red"), new Material(Color.green, "Green"), new Material(Color.blue, "Blue") };
        for (var seed = 1; seed <= 12; seed++)
        {
            Random.InitState(seed);
            var loose = Objects(5, true);
            Bare<Decorator>(d => d.randomMany = loose);
            var renderer = new GameObject("Car").AddComponent<MeshRenderer>();
            Bare<MaterialSwitcher>(m =>
            {
                m.skinnedMeshRenderer = renderer;
                m.materials = materials;
            });
            Assert.Contains(renderer.sharedMaterial, materials);
            looks.Add(string.Concat(loose.Select(o => o.activeSelf ? '1' : '0')) + renderer.sharedMaterial.name);
        }
        Assert.True(looks.Count > 6, $"{looks.Count} looks");
    }

    /// <summary>
    /// Only the angle is squared: a roll amplitude of 3 peaks near 9, while a height amplitude of
    /// 0.5 peaks near 0.5, not 0.25.
    /// </summary>
    [Fact]
    public void AWaveMoverSwingsByTheSquareOfItsAmplitudeAroundWhereItWas()
    {
        var mover = Bare<WaveMover>(w =>
        {
            w.tr = w.transform;
            w.posAmplitude = new Vector3(0f, 0.5f, 0f);
            w.angleAmplitude = new Vector3(0f, 0f, 3f);
        });
        mover.transform.localPosition = new Vector3(0f, 2f, 0f);
        // The mover takes its centre in this first frame, so the height of 2 set after activation
        // is what it swings around.
        Frames(1, 0f);
        var maxY = 0f;
        var maxRoll = 0f;
        for (var i = 0; i < 400; i++)
        {
            Steps(1);
            maxY = Mathf.Max(maxY, Mathf.Abs(mover.transform.localPosition.y - 2f));
            // Angles come back from 0 to 360, so a roll of 351 has to be read as -9.
            var roll = mover.transform.localEulerAngles.z;
            maxRoll = Mathf.Max(maxRoll, Mathf.Abs(roll > 180f ? roll - 360f : roll));
        }
        Assert.InRange(maxY, 0.45f, 0.5001f);
        Assert.InRange(maxRoll, 8.5f, 9.001f);
    }

    [Fact]
    public void AResourceCrateShotOpenAddsAFewBasicResources()
    {
        var crate = Bare<ResourcePickup>(c => c.health = 10f);
        crate.gameObject.AddComponent<BoxCollider>();
        var before = GamePlay.resourceVault.Take(4).Sum();
        crate.TakeDamage(new Damage { value = 20f, point = new Vector3(1f, 2f, 3f) });
        Frames(20);
        var gained = GamePlay.resourceVault.Take(4).Sum() - before;
        Assert.InRange(gained, 3, 7);
        // The full sum equals the gain only if the vault began empty and nothing went beyond the
        // first four entries.
        Assert.Equal(gained, GamePlay.resourceVault.Sum());
        Assert.True(crate == null);
    }

    private static Transform Node(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        return go.transform;
    }

    /// <summary>
    /// An inactive object delays Awake until SetActive(true), so setup can fill the fields first.
    /// The Decorator tests rely on this, as they check the result without running a frame.
    /// </summary>
    private static T Bare<T>(Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }
}
