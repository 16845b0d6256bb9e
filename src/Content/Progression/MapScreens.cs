/*
 * Builds the map screens' interface in code and hands it to the components that run it. Add
 * registers a builder for each screen, and the builder fills the root it is given. It draws the
 * shared header, puts pieces meant for copying under an inactive Templates object and lays out the
 * visible holders. Then it creates a controller on an inactive object, sets the fields and
 * activates the object last, so the controller wakes with its references in place. Filling lists
 * and reacting to progress is left to those controllers.
 */
namespace IronRails.Content;

/// <summary>The mission map, the running mission, the level road, the world map and a location's tree.</summary>
public static class MapScreens
{
    private static readonly Color MapBack = new(0.08f, 0.11f, 0.16f, 1f);

    /// <summary>
    /// Ties each screen's UITYPE to its builder. The buttons made by Opener and Header name their
    /// targets by the same values, so a target of theirs needs a screen registered under it.
    /// </summary>
    public static void Add(MainUI ui)
    {
        ScreenKit.AddScreen(ui, UITYPE.MAP, BuildMap);
        ScreenKit.AddScreen(ui, UITYPE.MISSION_PROGRESS, BuildProgress);
        ScreenKit.AddScreen(ui, UITYPE.ROAD_MISSION_TREE, BuildRoad);
        ScreenKit.AddScreen(ui, UITYPE.GLOBAL_MAP, BuildWorld);
        ScreenKit.AddScreen(ui, UITYPE.MISSION_TREE, BuildLocationTree);
    }

    /// <summary>The row over PLAY to the missions, the road and the world map, kept low on the table's frame.</summary>
    public static void MainButtons(RectTransform root)
    {
        // The buttons are 292 wide and 310 apart, which leaves gaps of 18; a wider button needs a
        // wider step.
        Opener(root, "MissionsButton", "MISSIONS", new Color(0.85f, 0.45f, 0.3f), UITYPE.MAP, -310f);
        Opener(root, "RoadButton", "ROAD", new Color(0.3f, 0.6f, 0.65f), UITYPE.ROAD_MISSION_TREE, 0f);
        Opener(root, "WorldButton", "WORLD", new Color(0.35f, 0.45f, 0.8f), UITYPE.GLOBAL_MAP, 310f);
    }

    private static void Opener(Component parent, string name, string text, Color color, UITYPE target, float x)
    {
        // The button wants its press action before the component that performs it can exist,
        // because that component is added to the button's own object. The lambda captures the
        // variable, not its value, so it finds the component at press time.
        MenuStateButton? opener = null;
        var button = ScreenKit.BigButton(parent, name, text, color, ScreenKit.Bottom, new Vector2(292f, 120f), new Vector2(x, 845f), () => opener!.ActiveState(), 54f);
        opener = button.gameObject.AddComponent<MenuStateButton>();
        opener.stateType = target;
    }

    /// <summary>
    /// Call this first in a builder: the backdrop has to be added before the rest to lie behind it.
    /// The back button leads to the main screen unless another state is passed, as the location
    /// tree does to return to the world map.
    /// </summary>
    private static void Header(RectTransform root, string title, UITYPE back = UITYPE.MAIN)
    {
        // All the builders come through here, so this runs again for each screen that is built.
        ResourceIcons.Install();
        ScreenKit.Backdrop(root, MapBack);
        // BuildLocationTree looks this card and its label up by the names "TitleCard" and "Title",
        // so rename them in both places.
        var card = ScreenKit.Panel(root, "TitleCard", ScreenKit.Top, new Vector2(640f, 140f), new Vector2(0f, -110f), ScreenKit.PanelColor, 56f);
        ScreenKit.Label(card, "Title", title, 80f, ScreenKit.Middle, new Vector2(600f, 120f), Vector2.zero, ScreenKit.Gold, true);
        // Filled in below, once the button exists; the press action reads it only when pressed.
        MenuStateButton? home = null;
        var button = ScreenKit.BigButton(root, "BackButton", "BACK", ScreenKit.Warm, new Vector2(0f, 1f), new Vector2(240f, 110f), new Vector2(40f, -110f), () => home!.ActiveState(), 52f);
        // With both anchor and pivot in the top left corner, the offset is that corner's own
        // distance from the screen's corner: 40 in and 110 down.
        button.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
        home = button.gameObject.AddComponent<MenuStateButton>();
        home.stateType = back;
    }

    /// <summary>
    /// The row comes back without a size or a place; the caller sets those with Place. Spacing is
    /// the gap between neighbouring entries.
    /// </summary>
    private static RectTransform Row(Component parent, string name, float spacing)
    {
        var row = UiBuild.Rect(parent, name);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = spacing;
        layout.stretchAcross = false;
        return row;
    }

    /// <summary>An offer card; on the progress screen the same card with its play button.</summary>
    private static MissionView MissionCard(Component parent, string name, FarmingResourceView entry, string buttonText)
    {
        // The fixed size of 1100 by 360 matters to the callers: BuildProgress gives its holder the
        // same size, and BuildMap's list is as wide.
        var card = UiBuild.Panel(parent, name, ScreenKit.PanelLight, 48f);
        card.rectTransform.sizeDelta = new Vector2(1100f, 360f);
        // The card doesn't catch the pointer itself; pressing is the job of its button.
        card.raycastTarget = false;
        var title = ScreenKit.Label(card, "Name", "Mission", 60f, new Vector2(0f, 1f), new Vector2(700f, 80f), new Vector2(40f, -24f), ScreenKit.Ink, true);
        title.alignment = TextAnchor.MiddleLeft;
        var stages = ScreenKit.Label(card, "Stages", "0/1", 48f, new Vector2(1f, 1f), new Vector2(200f, 80f), new Vector2(-40f, -24f), ScreenKit.Gold, true);
        stages.alignment = TextAnchor.MiddleRight;
        var typeBadge = UiBuild.Image(card, "Type", Color.white);
        typeBadge.rectTransform.Place(new Vector2(0f, 1f), new Vector2(70f, 70f), new Vector2(40f, -115f));
        typeBadge.raycastTarget = false;
        ScreenKit.Label(card, "RewardLabel", "Reward", 38f, new Vector2(0f, 1f), new Vector2(240f, 60f), new Vector2(130f, -120f), ScreenKit.Muted).alignment = TextAnchor.MiddleLeft;
        // Left empty here. The view gets this row together with the entry template it is to be
        // filled from.
        var holder = Row(card, "Rewards", 60f);
        holder.Place(new Vector2(0f, 0f), new Vector2(600f, 80f), new Vector2(40f, 50f));
        // The view binds its own button when it wakes, so each copy of the template presses its own.
        var play = ScreenKit.BigButton(card, "ApplyButton", buttonText, ScreenKit.Accent, new Vector2(1f, 0f), new Vector2(330f, 150f), new Vector2(-40f, 40f), static () => { }, 54f);
        var view = card.gameObject.AddComponent<MissionView>();
        // The entry is a template shared by reference, not a child of this card, so it must
        // outlive the card and stay under Templates.
        view.resourceView = entry;
        view.nameText = title;
        view.stagesNumberText = stages;
        view.missionTypeImage = typeBadge;
        view.resourceHolder = holder.transform;
        view.applyButton = play;
        // The same button is passed twice, as a button to press and as an object to show or hide.
        view.playObject = play.gameObject;
        return view;
    }

    /// <summary>
    /// The list of offers starts empty. MissionGenerator receives the card template, the holder and
    /// the presets, and the cards come from it.
    /// </summary>
    public static void BuildMap(RectTransform root)
    {
        Header(root, "MISSIONS");
        ResourceWidgets.VaultBar(root, "MapVault", [FARMING_RESOURCE.FOOD, FARMING_RESOURCE.TOOL, FARMING_RESOURCE.FUEL, FARMING_RESOURCE.WOOD, FARMING_RESOURCE.ELECTRONICS, FARMING_RESOURCE.MEDICAMENT], ScreenKit.Top, new Vector2(0f, -280f));
        ScreenKit.Label(root, "MapHint", "Pick a mission: win every stage for its reward", 42f, ScreenKit.Top, new Vector2(1100f, 70f), new Vector2(0f, -400f), ScreenKit.Muted);
        var templates = UiBuild.Rect(root, "Templates");
        // Being inactive, the holder keeps the templates off the screen and their components
        // asleep.
        templates.gameObject.SetActive(false);
        var entry = ResourceWidgets.PriceEntry(templates, "RewardEntry", 18f);
        var card = MissionCard(templates, "MissionTemplate", entry, "PLAY");

        var list = UiBuild.Rect(root, "Offers");
        // Room for three cards: three times 360 plus two gaps of 40 is 1160 of the 1300 available;
        // a fourth would need 1560.
        list.Place(ScreenKit.Top, new Vector2(1100f, 1300f), new Vector2(0f, -500f));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 40f;

        var go = new GameObject("MissionGenerator");
        // Switched off before the component is added, so that it doesn't wake until the fields
        // below are set. The other controllers are made the same way.
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        var generator = go.AddComponent<MissionGenerator>();
        // ToList makes a new list, so adding or removing entries in the generator leaves the
        // shared presets' own collection as it was. The presets inside are still the same objects.
        generator.presets = LevelPresets.missionPresets.ToList();
        generator.missionView = card;
        generator.missionViewHolder = list.transform;
        generator.missionTypeSprite = MissionTypeIcons();
        go.SetActive(true);
    }

    /// <summary>
    /// The icons carry no key, so their position is all that tells the mission types apart. Keep
    /// the order, and put an icon for a new type at that type's place.
    /// </summary>
    private static Sprite?[] MissionTypeIcons() =>
    [
        SpendIcons.Star,
        ResourceIcons.Icon(FARMING_RESOURCE.FUEL),
        SpendIcons.Skill(SKILLTYPE.COMBAT_DRONE),
        SpendIcons.Skill(SKILLTYPE.KNIFE),
        SpendIcons.Lock,
    ];

    /// <summary>
    /// Unlike the missions screen, this one shows a single card directly in a visible holder, not
    /// as a template. Only the reward entry is there to be copied.
    /// </summary>
    public static void BuildProgress(RectTransform root)
    {
        Header(root, "MISSION");
        var templates = UiBuild.Rect(root, "Templates");
        templates.gameObject.SetActive(false);
        var entry = ResourceWidgets.PriceEntry(templates, "RewardEntry", 18f);

        var holder = UiBuild.Rect(root, "Current");
        holder.Place(ScreenKit.Top, new Vector2(1100f, 360f), new Vector2(0f, -330f));
        var layout = holder.gameObject.AddComponent<VerticalLayoutGroup>();
        var card = MissionCard(holder, "CurrentMission", entry, "PLAY STAGE");
        // Renamed because MissionCard calls its button "ApplyButton" on all its cards.
        card.applyButton!.gameObject.name = "NextStageButton";

        var bar = UiBuild.ProgressBar(root, "ProgressSlider", new Color(0f, 0f, 0f, 0.45f), ScreenKit.Accent);
        ((Image)bar.GetComponent<Image>()!).rectTransform.Place(ScreenKit.Top, new Vector2(1000f, 70f), new Vector2(0f, -740f));
        var percent = ScreenKit.Label(root, "Percent", "0%", 64f, ScreenKit.Top, new Vector2(600f, 90f), new Vector2(0f, -830f), ScreenKit.Ink, true);

        var buttons = UiBuild.Rect(root, "ButtonPanel");
        // The hint and the completion panel below both hang at 950 from the top and would cover
        // each other. This method hides neither; MissionProgress gets both objects.
        buttons.Place(ScreenKit.Top, new Vector2(1100f, 120f), new Vector2(0f, -950f));
        ScreenKit.Label(buttons, "StageHint", "Win the stage to move on; a lost stage can be played again", 38f, ScreenKit.Middle, new Vector2(1100f, 100f), Vector2.zero, ScreenKit.Muted);

        // With its height of 620 the panel ends at 1570, which leaves 50 before the GET button at
        // 1620.
        var complete = ScreenKit.Panel(root, "CompletePanel", ScreenKit.Top, new Vector2(1100f, 620f), new Vector2(0f, -950f), ScreenKit.PanelColor, 56f);
        var text = ScreenKit.Label(complete, "CompleteText", "Mission completed!", 76f, ScreenKit.Top, new Vector2(1040f, 110f), new Vector2(0f, -40f), ScreenKit.Gold, true);
        // The entries are drawn at twice their size (the layout spaces them at their own): the gap makes room for that.
        var rewards = Row(complete, "Rewards", 170f);
        rewards.Place(ScreenKit.Middle, new Vector2(1000f, 140f), new Vector2(0f, 0f));

        var go = new GameObject("MissionProgress");
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        // Made before the GET button because that button takes progress.GetResources directly. A
        // method reference needs its object at once, where a lambda could have waited.
        var progress = go.AddComponent<MissionProgress>();
        var get = ScreenKit.BigButton(root, "GetButton", "GET", ScreenKit.Accent, ScreenKit.Top, new Vector2(600f, 190f), new Vector2(0f, -1620f), progress.GetResources, 80f);
        progress.resourceView = entry;
        progress.currentMissionView = card;
        progress.completePanel = complete.gameObject;
        // Filled from the same entry template as the card's own row, but into the wider completion
        // row.
        progress.resourceHolder = rewards.transform;
        progress.buttonPanel = buttons.gameObject;
        progress.getButton = get;
        progress.completeText = text;
        progress.percentText = percent;
        progress.progressSlider = bar;
        go.SetActive(true);
    }

    private static readonly Color TrailColor = new(0.95f, 0.78f, 0.32f, 1f);

    /// <summary>The line from a level's marker to a marker it is joined to (grey until that level is done).</summary>
    private static ItemViewLine TrailLine(Component parent) => TreeScreen.LineTemplate(parent, "TrailLine", TrailColor, 18f);

    /// <summary>A level marker: the level's disc, its kind and, while open, its reward; the lines to the levels it is joined to lie under it.</summary>
    private static MissionLevelView Marker(Component parent, FarmingResourceView entry)
    {
        var row = UiBuild.Rect(parent, "LevelTemplate");
        row.sizeDelta = new Vector2(1100f, 260f);
        // Added before the disc because later siblings are drawn on top.
        var lines = UiBuild.Rect(row, "Lines");
        lines.Stretch();
        // The press action is empty here; the view gets the disc as activeButton instead.
        var disc = ScreenKit.BigButton(row, "Marker", "", ScreenKit.PanelLight, ScreenKit.Middle, new Vector2(200f, 200f), Vector2.zero, static () => { }, 40f);
        var back = (Image)disc.targetGraphic!;
        // Half of the disc's 200, which rounds the square into a circle; change both together.
        back.cornerRadius = 100f;
        // The clear fill leaves just the outline. At 224 across it is 12 wider than the disc on
        // each side, the same as the outline's width, so the ring closes around the disc without
        // covering it.
        var border = UiBuild.Panel(disc, "Border", Color.clear, 112f);
        border.rectTransform.Place(ScreenKit.Middle, new Vector2(224f, 224f), Vector2.zero);
        border.outlineWidth = 12f;
        border.outlineColor = ScreenKit.Gold;
        border.raycastTarget = false;
        var number = ScreenKit.Label(disc, "LevelText", "1", 70f, ScreenKit.Middle, new Vector2(190f, 100f), new Vector2(0f, 14f), ScreenKit.Ink, true);
        number.raycastTarget = false;
        var kind = ScreenKit.Label(disc, "TypeText", "", 28f, ScreenKit.Bottom, new Vector2(190f, 40f), new Vector2(0f, 26f), ScreenKit.Ink, true);
        kind.raycastTarget = false;
        var panel = Row(disc, "RewardPanel", 10f);
        // Held on the disc's side, so it grows away from the disc (a marker right of the middle mirrors it).
        panel.Place(new Vector2(1f, 0.5f), new Vector2(330f, 70f), new Vector2(24f, 0f));
        // The anchor is the disc's right edge and the pivot the panel's left one, so the panel
        // begins 24 past the disc whatever its width. It is set after Place so that nothing Place
        // does can undo it.
        panel.pivot = new Vector2(0f, 0.5f);
        var play = UiBuild.Image(disc, "Play", Color.white);
        play.sprite = SpendIcons.ActiveMark;
        play.rectTransform.Place(new Vector2(0f, 1f), new Vector2(70f, 70f), new Vector2(-20f, 20f));
        play.raycastTarget = false;
        var padlock = UiBuild.Image(disc, "Padlock", Color.white);
        padlock.sprite = SpendIcons.Lock;
        padlock.rectTransform.Place(ScreenKit.Middle, new Vector2(120f, 120f), new Vector2(0f, 22f));
        padlock.raycastTarget = false;
        // Hidden in the template, so a copy shows no padlock until its lockObject is switched on.
        // The play mark, in contrast, starts visible.
        padlock.gameObject.SetActive(false);
        var view = row.gameObject.AddComponent<MissionLevelView>();
        view.backgroundImage = back;
        view.levelText = number;
        view.typeText = kind;
        view.borderImage = border.gameObject;
        view.resourcePanel = panel.gameObject;
        view.resourceHolder = panel.transform;
        view.playObject = play.gameObject;
        view.lockObject = padlock.gameObject;
        view.activeButton = disc;
        view.farmingResourceView = entry;
        view.lineHolder = lines;
        // The three colours are told apart only by their index, so keep their order.
        view.backgroundColors = [new Color(0.3f, 0.32f, 0.36f, 1f), ScreenKit.Accent, new Color(0.25f, 0.45f, 0.75f, 1f)];
        return view;
    }

    /// <summary>
    /// Top is the space kept free above the list: 280 clears the title card, which ends at 250, and
    /// the world map needs 860 for its band as well.
    /// </summary>
    private static ScrollRect Scroll(RectTransform root, string name, float top)
    {
        var scroll = UiBuild.ScrollView(root, name);
        ScreenKit.Column(scroll.GetComponent<RectTransform>()!, 40f, top, 80f);
        scroll.viewport!.Stretch();
        return scroll;
    }

    public static void BuildRoad(RectTransform root)
    {
        Header(root, "LEVELS");
        var templates = UiBuild.Rect(root, "Templates");
        templates.gameObject.SetActive(false);
        // The reward entry is made first, since the marker keeps a reference to it.
        var marker = Marker(templates, ResourceWidgets.PriceEntry(templates, "RewardEntry", 18f));
        var scroll = Scroll(root, "RoadScroll", 280f);
        var go = new GameObject("RoadTreeBuilder");
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        var road = go.AddComponent<RoadTreeBuilder>();
        road.scroll = scroll;
        // The road has one fixed tree, so it can be set here; the location tree's builder is given
        // none.
        road.currentTree = LevelPresets.classicTree;
        road.missionLevelView = marker;
        road.line = TrailLine(templates);
        // Rows go into the scroll's content, not into the scroll itself, so that they move with
        // it.
        road.treeHolder = scroll.content!.transform;
        go.SetActive(true);
    }

    /// <summary>
    /// Stacks the level band over a scrolling list with one card for each location, in the order
    /// MapData.Locations gives them. WorldMap gets the cards ready made, so they have to exist
    /// before it does.
    /// </summary>
    public static void BuildWorld(RectTransform root)
    {
        Header(root, "WORLD");
        MapBand(root);
        // The band starts at 290 and is 560 high, so it ends at 850 and the list begins 10 below
        // it.
        var scroll = Scroll(root, "WorldScroll", 860f);
        var list = scroll.content!.GetComponent<VerticalLayoutGroup>()!;
        list.spacing = 30f;
        var views = new List<StaticMissionView>();
        foreach (var (location, name, trees) in MapData.Locations())
        {
            views.Add(Location(scroll.content!, location, name, trees));
        }
        var go = new GameObject("WorldMap");
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        var map = go.AddComponent<WorldMap>();
        map.contentRect = scroll.content;
        map.verticalScroll = scroll;
        // The array keeps the order of the cards in the list.
        map.staticMissionViews = views.ToArray();
        map.availableMapMissions = MapData.Steps();
        go.SetActive(true);
    }

    /// <summary>Levels of a stretch of the strip: the chain's five, the fifth its boss.</summary>
    public const int StripLevels = 5;

    /// <summary>Over the locations: the strip of the current stretch's levels and the trail of level labels.</summary>
    private static void MapBand(RectTransform root)
    {
        // Holds two displays with a controller each: MapViewerUI for the strip at the top and
        // MapLevelCounter for the trail at the foot.
        var band = ScreenKit.Panel(root, "MapBand", ScreenKit.Top, new Vector2(1100f, 560f), new Vector2(0f, -290f), ScreenKit.PanelColor, 48f);
        band.raycastTarget = false;
        var templates = UiBuild.Rect(band, "Templates");
        templates.gameObject.SetActive(false);
        // The one mark that MapViewerUI gets as its pattern; the three sprites for a level's state
        // are passed separately below.
        var mark = UiBuild.Image(templates, "LevelMark", Color.white);
        mark.rectTransform.sizeDelta = new Vector2(96f, 96f);
        mark.raycastTarget = false;

        var strip = Row(band, "LevelStrip", 22f);
        strip.Place(ScreenKit.Top, new Vector2(1040f, 110f), new Vector2(0f, -80f));
        var go = new GameObject("MapViewerUI");
        go.SetActive(false);
        go.transform.SetParent(band.transform, false);
        var viewer = go.AddComponent<MapViewerUI>();
        viewer.refImage = mark;
        viewer.doneLevelSprite = MapIcons.Done;
        viewer.currentLevelSprite = MapIcons.Current;
        viewer.noVisitLevelSprite = MapIcons.Ahead;
        viewer.levelHolder = strip.transform;
        // Whole stretches only, by integer division: 12 levels give 2 and the last 2 are not
        // counted. Fewer than 5 would give 0, so Max keeps at least one stretch for the viewer.
        var stretches = Math.Max(1, LevelPresets.classicTree.missionTree.Length / StripLevels);
        // Every stretch gets its own MapViewData, though all start with equal contents.
        viewer.mapViewDatas = Enumerable.Range(0, stretches).Select(static _ => new MapViewData { preLocationSprite = MapIcons.PlaceBehind, nextLocationSprite = MapIcons.NextPlace, levelsCount = StripLevels }).ToArray();
        go.SetActive(true);

        // The trail: the level before at the foot, the one to play, the one after at the top.
        var trail = UiBuild.Rect(band, "LevelTrail");
        trail.Place(ScreenKit.Bottom, new Vector2(1000f, 380f), new Vector2(0f, 20f));
        var points = new List<MapLevelPoints>();
        var texts = new List<Text>();
        // The order of these rows is relied on below: points and texts are filled in step with it
        // and then read by index.
        var rows = new (string name, Sprite sprite, float y, Color color, float size)[]
        {
            ("PreviousLevel", MapIcons.Done, -125f, ScreenKit.Muted, 44f),
            ("CurrentLevel", MapIcons.Current, 0f, ScreenKit.Gold, 56f),
            ("NextLevel", MapIcons.Ahead, 125f, ScreenKit.Ink, 44f),
        };
        // Dots get a loop of their own ahead of the markers, so that they are drawn beneath them.
        foreach (var (name, _, _, _, _) in rows)
        {
            var dots = new List<RectTransform?>();
            // Dots belong to the level they lead up from, and the top one leads nowhere. It still
            // gets an entry with an empty array, so that points[i] matches rows[i].
            if (name != "NextLevel")
            {
                for (var k = 0; k < 3; k++)
                {
                    var dot = UiBuild.Image(trail, name + " Dot " + k, new Color(0.95f, 0.85f, 0.5f, 0.8f));
                    dot.sprite = MapIcons.Dot;
                    // All dots start in the middle of the trail, on top of each other; their
                    // places are not decided here.
                    dot.rectTransform.Place(ScreenKit.Middle, new Vector2(20f, 20f), Vector2.zero);
                    dot.raycastTarget = false;
                    dots.Add(dot.rectTransform);
                }
            }
            points.Add(new MapLevelPoints { points = [.. dots] });
        }
        for (var i = 0; i < rows.Length; i++)
        {
            var (name, sprite, y, color, size) = rows[i];
            var marker = UiBuild.Image(trail, name, Color.white);
            marker.sprite = sprite;
            marker.rectTransform.Place(ScreenKit.Middle, new Vector2(84f, 84f), new Vector2(0f, y));
            marker.raycastTarget = false;
            var label = ScreenKit.Label(marker, "Label", "Level", size, new Vector2(1f, 0.5f), new Vector2(250f, 70f), new Vector2(265f, 0f), color, true);
            label.alignment = TextAnchor.MiddleLeft;
            // A long text shrinks to fit the 250 wide label, but not below a size of 24.
            label.isAutoSize = true;
            label.minFontSize = 24f;
            // Completes the entry made in the first loop, now that its marker exists.
            points[i].levelObject = marker.rectTransform;
            texts.Add(label);
        }
        var counterObject = new GameObject("MapLevelCounter");
        counterObject.SetActive(false);
        counterObject.transform.SetParent(band.transform, false);
        var counter = counterObject.AddComponent<MapLevelCounter>();
        // Indexes follow the rows above: 0 is the level before, 1 the current one, 2 the next.
        counter.previousLevelText = texts[0];
        counter.currentLevelText = texts[1];
        counter.nextLevelText = texts[2];
        counter.posibleLevelOffset = new Vector2(230f, 12f);
        counter.pointOffset = new Vector3(0f, 48f, 0f);
        counter.mapLevelPoints = [.. points];
        counterObject.SetActive(true);
    }

    /// <summary>
    /// Indexed by the number behind MISSIONNAME, so there must be a colour for every value passed
    /// to Location. Ten colours cover 0 to 9; a higher value throws, as there is no fallback like
    /// that of the badge pictures.
    /// </summary>
    private static readonly Color[] RegionColors =
    [
        new(0.85f, 0.75f, 0.45f), new(0.45f, 0.55f, 0.35f), new(0.6f, 0.55f, 0.5f), new(0.35f, 0.3f, 0.55f), new(0.5f, 0.6f, 0.75f),
        new(0.9f, 0.7f, 0.4f), new(0.4f, 0.5f, 0.3f), new(0.55f, 0.5f, 0.45f), new(0.3f, 0.25f, 0.5f), new(0.45f, 0.55f, 0.8f),
    ];

    /// <summary>
    /// Builds one location's card, where the whole card is the button. Parts laid on it have
    /// raycastTarget off, so they don't take the pointer from the card.
    /// </summary>
    private static StaticMissionView Location(Component parent, MISSIONNAME location, string name, MissionTreePreset[] trees)
    {
        // Declared ahead of the button because its press action refers to the view, which is added
        // to that button's object further down.
        StaticMissionView? view = null;
        var card = ScreenKit.BigButton(parent, "Location " + location, "", ScreenKit.PanelLight, ScreenKit.Middle, new Vector2(1100f, 300f), Vector2.zero, () => view!.OpenMissionTree(), 40f);
        var back = (Image)card.targetGraphic!;
        back.cornerRadius = 48f;
        var region = UiBuild.Panel(card, "Region", RegionColors[(int)location], 40f);
        region.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(260f, 240f), new Vector2(30f, 0f));
        region.raycastTarget = false;
        // The region's picture: tinted grey while the location is locked.
        var picture = UiBuild.Image(region, "Picture", Color.white);
        picture.sprite = MapIcons.Location(location);
        picture.rectTransform.Place(ScreenKit.Middle, new Vector2(232f, 232f), Vector2.zero);
        picture.raycastTarget = false;
        var title = ScreenKit.Label(card, "Name", name, 64f, new Vector2(0f, 1f), new Vector2(600f, 90f), new Vector2(330f, -40f), ScreenKit.Ink, true);
        title.alignment = TextAnchor.MiddleLeft;
        var stages = ScreenKit.Label(card, "Stages", "0/5", 52f, new Vector2(0f, 0f), new Vector2(400f, 80f), new Vector2(330f, 50f), ScreenKit.Gold, true);
        stages.alignment = TextAnchor.MiddleLeft;
        var play = UiBuild.Image(card, "Play", Color.white);
        play.sprite = SpendIcons.ActiveMark;
        play.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(120f, 120f), new Vector2(-50f, 0f));
        play.raycastTarget = false;
        var lockSign = UiBuild.Image(card, "Lock", Color.white);
        lockSign.sprite = SpendIcons.Lock;
        // The lock takes the very same spot as the play mark. Neither is hidden here; the view
        // gets both objects and has to show one at a time.
        lockSign.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(120f, 120f), new Vector2(-50f, 0f));
        lockSign.raycastTarget = false;
        view = card.gameObject.AddComponent<StaticMissionView>();
        view.nameText = title;
        view.stagesNumberText = stages;
        // The view gets the picture itself, not the coloured panel behind it, so the panel keeps
        // its colour.
        view.iconImage = picture;
        view.lockImage = lockSign.gameObject;
        view.applyButton = card;
        view.playObject = play.gameObject;
        view.missionType = location;
        view.missionName = name;
        // The card carries its location's trees, which is what a press has to open through
        // OpenMissionTree.
        view.missionTrees = trees;
        return view;
    }

    /// <summary>
    /// One screen serves all locations, so it is built with a placeholder title and no tree. The
    /// layout is that of the road, with its own controller.
    /// </summary>
    public static void BuildLocationTree(RectTransform root)
    {
        Header(root, "LOCATION", UITYPE.GLOBAL_MAP);
        // Header returns nothing, so its label is found again by name. This has to come after
        // Header, and a changed name there would make Find return null and fail here.
        var title = root.transform.Find("TitleCard")!.Find("Title")!.GetComponent<Text>()!;
        var templates = UiBuild.Rect(root, "Templates");
        templates.gameObject.SetActive(false);
        var marker = Marker(templates, ResourceWidgets.PriceEntry(templates, "RewardEntry", 18f));
        var scroll = Scroll(root, "TreeScroll", 280f);
        var go = new GameObject("MissionTreeBuilder");
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        var builder = go.AddComponent<MissionTreeBuilder>();
        builder.missionLevelView = marker;
        builder.line = TrailLine(templates);
        builder.treeHolder = scroll.content!.transform;
        // Lets the builder replace the general title with the name of the location that is open.
        builder.missionNameText = title;
        go.SetActive(true);
    }
}
