/*
 * Builds the demo scene in code: a small street with effects, then a canvas of controls. Build
 * creates one UiDemo and hands it to both builders, which store in its fields the objects it works
 * with and connect its methods to the controls' events. Only the fire, the smoke and the tanker's
 * clip are set here to play by themselves; the other moving parts are handed to UiDemo. Screen
 * positions are offsets from an anchor, with y growing downwards, and overlapping images are
 * created back to front.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Samples;

/// <summary>
/// A showcase of every on-screen control and effect: HUD bars and rings, the revive dial, buttons (click
/// and hold), slider, dropdown, popup with wrapped text, pictures, a tint, a live hit-test readout, and in
/// the 3D view an explosion, fire, smoke, sparks, a muzzle flash, a trail, an aiming line, a keyframed
/// missile launch and a pedestrian who falls over on "Die".
/// </summary>
public static class UiDemoScene
{
    /// <summary>
    /// Palette shared by the HUD builders. Panel has an alpha of 0.78 so that the 3D stage still
    /// shows through the left panel.
    /// </summary>
    private static readonly Color Panel = new(0.07f, 0.08f, 0.11f, 0.78f);
    private static readonly Color Accent = new(0.97f, 0.64f, 0.13f);
    private static readonly Color Steel = new(0.22f, 0.25f, 0.31f);
    private static readonly Color Muted = new(0.72f, 0.76f, 0.84f);

    public static void Build(World world)
    {
        // The component has to exist before the builders run, because both write into it. Whatever
        // it does on being added cannot count on those fields yet.
        var demo = world.CreateObject("Demo").AddComponent<UiDemo>();
        BuildStage(world, demo);
        BuildHud(world, demo);
    }

    // ---- 3D stage with effects -------------------------------------------------------------

    private static void BuildStage(World world, UiDemo demo)
    {
        // The camera looks along +Z and a positive pitch tilts it down. From 5.5 up, 17 degrees
        // meets the ground about 18 units ahead, near z = 7, in the middle of the props.
        var cam = world.CreateObject("Main Camera", new Vector3(0, 5.5f, -11), MathUtil.Euler(17, 0, 0));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().ClearColor = new Color(0.38f, 0.52f, 0.72f);
        // Distances are from the camera at z = -11, so fog starts near z = 29, behind the props in
        // the foreground, and has only partly closed in at the ground's far edge, z = 52.
        world.Rendering.Settings.FogStart = 40f;
        world.Rendering.Settings.FogEnd = 120f;

        var ground = world.CreateObject("Ground", new Vector3(0, -0.1f, 12), Quaternion.Identity);
        ground.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("ground", new Vector3(80, 0.2f, 80), new Color(0.23f, 0.25f, 0.28f));
        // The flat layers are stacked so that no two top faces share a height, which would
        // flicker: the ground ends at y = 0, the road at 0.02 and the lane marks at 0.04.
        var road = world.CreateObject("Road", new Vector3(0, 0.01f, 12), Quaternion.Identity);
        road.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("road", new Vector3(12, 0.02f, 80), new Color(0.16f, 0.17f, 0.19f));
        for (int i = 0; i < 8; i++)
        {
            // Marks are 2 long and start 5 apart, leaving gaps of 3. Their centres run from z = -2
            // to z = 33.
            var mark = world.CreateObject("Mark", new Vector3(0, 0.03f, -2 + i * 5), Quaternion.Identity);
            mark.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("mark", new Vector3(0.25f, 0.02f, 2f), new Color(0.9f, 0.85f, 0.6f));
        }
        Color[] buildingColors = [new(0.55f, 0.42f, 0.36f), new(0.4f, 0.46f, 0.55f), new(0.62f, 0.58f, 0.5f)];
        for (int i = 0; i < 6; i++)
        {
            // Even indices go to the left of the road and odd ones to the right. The boxes are 6
            // wide, so at x = 11 they begin at 8, clear of the road edge at 6.
            float side = i % 2 == 0 ? -1 : 1;
            // The centre height is half the box height, which keeps the base on the ground. For i
            // = 4, i % 3 is 1, so the box is 8 high with its centre at y = 4, on the left at z =
            // 32. Change both formulas together.
            var b = world.CreateObject("Building", new Vector3(side * 11, 3 + i % 3, 8 + i * 6), Quaternion.Identity);
            b.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("building", new Vector3(6, 6 + 2 * (i % 3), 5), buildingColors[i % 3]);
        }

        // Explosion, replayed now and then, on a wreck.
        var wreck = world.CreateObject("Wreck", new Vector3(-4.5f, 0.6f, 9), MathUtil.Yaw(25));
        wreck.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("wreck", new Vector3(1.9f, 1.2f, 4f), new Color(0.2f, 0.2f, 0.22f));
        // The blast sits on the wreck's top face: centre 0.6 plus half of 1.2. Neither this effect
        // nor the sparks gets PlayOnAwake here, unlike the fire and smoke below; UiDemo receives
        // both handles.
        var boom = world.CreateObject("Explosion", new Vector3(-4.5f, 1.2f, 9), Quaternion.Identity);
        demo.Explosion = boom.AddParticles(ParticlePreset.Explosion);
        demo.ExplosionSparks = world.CreateObject("Explosion Sparks", new Vector3(-4.5f, 1f, 9), Quaternion.Identity).AddParticles(ParticlePreset.Sparks);

        // A burning car: fire with smoke rising from it; both run on their own.
        var burning = world.CreateObject("Burning", new Vector3(4.5f, 0.6f, 11), MathUtil.Yaw(-20));
        burning.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("burning", new Vector3(1.9f, 1.2f, 4f), new Color(0.35f, 0.12f, 0.1f));
        // A pitch of -90 turns the emitter's +Z straight up, so the flames rise. Smoke uses the
        // same turn and starts 1 unit higher, above the fire.
        var fire = world.CreateObject("fire", new Vector3(4.5f, 1.2f, 11), MathUtil.Euler(-90, 0, 0));
        var fireFx = fire.AddParticles(ParticlePreset.Fire);
        fireFx.PlayOnAwake = true;
        var smoke = world.CreateObject("smoke", new Vector3(4.5f, 2.2f, 11), MathUtil.Euler(-90, 0, 0));
        var smokeFx = smoke.AddParticles(ParticlePreset.Smoke);
        smokeFx.PlayOnAwake = true;

        // A turret with a muzzle flash and its aiming line to a target.
        var turret = world.CreateObject("Turret", new Vector3(-2.2f, 0.6f, 3), MathUtil.Yaw(15));
        turret.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("turret", new Vector3(1f, 1.2f, 1f), new Color(0.3f, 0.35f, 0.3f));
        // Turret, barrel and muzzle form a parent chain, so turning the turret carries the flash
        // along. The barrel spans 0.4 to 1.4 in front of the turret's centre and so overlaps the
        // body, which ends at 0.5, by 0.1 with no visible gap.
        var barrel = world.CreateObject("Barrel", turret.Transform);
        barrel.Transform.LocalPosition = new Vector3(0, 0.35f, 0.9f);
        barrel.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("barrel", new Vector3(0.2f, 0.2f, 1f), new Color(0.15f, 0.15f, 0.15f));
        var muzzle = world.CreateObject("Muzzle", barrel.Transform);
        // The barrel's end is 0.5 from its centre; 0.55 puts the flash just outside the mesh.
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.55f);
        demo.MuzzleFlash = muzzle.AddParticles(ParticlePreset.MuzzleFlash);
        var aim = turret.AddComponent<LineRenderer>();
        // Only the number of points is set here. The points themselves depend on the muzzle and
        // the target, which are passed to UiDemo together with the line.
        aim.PositionCount = 2;
        aim.StartWidth = 0.08f;
        aim.EndWidth = 0.02f;
        aim.StartColor = new Color(1f, 0.15f, 0.1f, 0.9f);
        aim.EndColor = new Color(1f, 0.3f, 0.2f, 0.15f);
        aim.Additive = true;
        demo.Aim = aim;
        demo.Muzzle = muzzle.Transform;
        // The turret's yaw of 15 roughly faces this point: from (-2.2, 3) it lies 4.7 across and
        // 19 ahead, an angle of about 14 degrees. Move one and the other needs adjusting.
        demo.AimTarget = new Vector3(2.5f, 1.2f, 22f);

        // A car circling, with its trail and a reload ring riding above it.
        var car = world.CreateObject("Orbiting Car", new Vector3(0, 0.6f, 14), Quaternion.Identity);
        car.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("car", new Vector3(1.6f, 1f, 3.2f), new Color(0.9f, 0.22f, 0.12f));
        var trail = car.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.9f;
        trail.StartWidth = 0.9f;
        trail.EndWidth = 0.05f;
        // Colour and opacity have separate key lists. The colour runs from yellow through orange
        // to red, while the alpha falls from 0.85 to 0, so the tail fades out instead of ending in
        // a hard edge.
        trail.ColorGradient = new Gradient(
            [new(0f, new Color(1f, 0.9f, 0.4f)), new(0.5f, new Color(1f, 0.4f, 0.1f)), new(1f, new Color(0.8f, 0.1f, 0.05f))],
            [new(0f, 0.85f), new(1f, 0f)]);
        demo.Car = car.Transform;
        var carUi = world.CreateObject("Car Ring", car.Transform);
        var carCanvas = carUi.AddComponent<Canvas>();
        // The canvas follows a point in the world, here 1.6 above the car's centre. The car is 1
        // high, so the ring floats 1.1 above its roof.
        carCanvas.Mode = CanvasMode.WorldPoint;
        carCanvas.WorldOffset = new Vector3(0, 1.6f, 0);
        UIRect.Of(carUi).Place(Vector2.Zero, Vector2.Zero, new Vector2(70, 70), new Vector2(0.5f, 0.5f));
        // This full dark ring is the track. The white ring below has the same size and thickness,
        // so wherever it is not filled the track shows through; keep the two in step.
        var carRingBack = carUi.AddComponent<Image>();
        carRingBack.Shape = ImageShape.Ring;
        carRingBack.RingThickness = 0.3f;
        carRingBack.Color = new Color(0, 0, 0, 0.45f);
        carRingBack.RaycastTarget = false;
        var carRing = UiFactory.CreateImage(world, "Progress", carUi.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70), Color.White);
        carRing.Shape = ImageShape.Ring;
        carRing.RingThickness = 0.3f;
        carRing.FillMethod = FillMethod.Radial360;
        carRing.FillOrigin = FillOrigin.Top;
        carRing.RaycastTarget = false;
        demo.CarRing = carRing;

        // A tanker whose missile launches on a looping keyframed clip, its flame switched on mid-flight.
        var tanker = world.CreateObject("Tanker", new Vector3(7.5f, 0.8f, 17), MathUtil.Yaw(-10));
        tanker.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("tanker", new Vector3(2.4f, 1.6f, 6f), new Color(0.75f, 0.75f, 0.72f));
        // The clip below finds its targets by object name, starting from the tanker: "missile" and
        // then "missile/fire". Renaming or reparenting either object without changing those paths
        // detaches the animation.
        var missile = world.CreateObject("missile", tanker.Transform);
        missile.Transform.LocalPosition = new Vector3(0, 1f, 0);
        missile.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox("missile", new Vector3(0.35f, 0.35f, 1.6f), new Color(0.85f, 0.85f, 0.9f));
        var flame = world.CreateObject("fire", missile.Transform);
        // The missile's tail is 0.8 behind its centre, so the flame starts 0.1 past it. The half
        // turn points it backwards.
        flame.Transform.LocalPosition = new Vector3(0, 0, -0.9f);
        flame.Transform.LocalRotation = MathUtil.Yaw(180);
        var flameFx = flame.AddParticles(ParticlePreset.Fire);
        flameFx.PlayOnAwake = true;
        flameFx.StartSize = new Vector2(0.3f, 0.6f);
        // In world space, particles already emitted stay where they were instead of moving with
        // the missile, which leaves a streak behind it.
        flameFx.SimulationSpace = ParticleSpace.World;
        // The flame starts switched off to agree with the clip's first key; the clip then switches
        // the whole object on at 0.6 s and off at 2.7 s.
        flame.SetActive(false);
        // Positions are local to the tanker, and the first key repeats the missile's rest
        // position. The last position and rotation keys, at 3.2 s, equal the first, so the loop
        // restarts without a jump. Negative pitch raises the nose for the climb; after 2.6 s the
        // missile drops back to its place in 0.6 s.
        var launch = new AnimationClip("Launch", AnimationWrap.Loop)
            .Position("missile", (0f, new Vector3(0, 1f, 0)), (0.6f, new Vector3(0, 1.2f, 0)), (1.8f, new Vector3(0, 7f, 4f)), (2.6f, new Vector3(0, 9f, 9f)), (3.2f, new Vector3(0, 1f, 0)))
            .Rotation("missile", (0f, Vector3.Zero), (0.6f, new Vector3(-35, 0, 0)), (1.8f, new Vector3(-25, 0, 0)), (2.6f, new Vector3(10, 0, 0)), (3.2f, Vector3.Zero))
            .Active("missile/fire", (0f, false), (0.6f, true), (2.7f, false));
        var anim = tanker.AddComponent<Animation>();
        anim.AddClip(launch);
        anim.PlayOnAwake = true;

        // This runs before BuildHud, so SpawnPedestrian must not rely on HUD fields such as Tint
        // or Score.
        demo.SpawnPedestrian();
    }

    // ---- on-screen controls ----------------------------------------------------------------

    private static void BuildHud(World world, UiDemo demo)
    {
        var canvas = UiFactory.CreateCanvas(world, "Demo Canvas");
        var root = canvas.Transform;

        // The slow-motion / damage tint over everything, under the controls; it takes no presses.
        var tint = UiFactory.CreateImage(world, "Tint", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.9f, 0.1f, 0.05f, 0f));
        // Stretch fits the rect to its parent, which is why the offset and size passed above are
        // zero. Other stretched images and labels here follow the same pattern.
        tint.Rect.Stretch();
        tint.RaycastTarget = false;
        demo.Tint = tint;

        // Anchor (0.5, 0) is the top centre, so a positive y moves down from the top edge. Items
        // anchored at the bottom, with y = 1, use negative offsets to move up.
        var title = UiFactory.CreateLabel(world, "Title", root, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(1000, 80),
            "CONTROLS & EFFECTS", 64, Color.White, TextAlign.Center, new Vector2(0.5f, 0f));
        title.Outline = true;
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0.05f, 0.05f, 0.1f);
        title.Shadow = false;

        // Score and wave picture, top right.
        var score = UiFactory.CreateLabel(world, "Score", root, new Vector2(1, 0), new Vector2(-40, 30), new Vector2(420, 60), "000000", 56, Accent, TextAlign.Right);
        score.Font = TextFont.Bold;
        demo.Score = score;
        var wave = UiFactory.CreateRect(world, "Wave", root, new Vector2(1, 0), new Vector2(-40, 100), new Vector2(300, 70));
        var waveImg = wave.SceneObject.AddComponent<RawImage>();
        // The picture is computed from x and y as fractions of its size. Red blends to orange from
        // left to right, and the sine shades it vertically: brightness is 0.75 at the top and
        // bottom edges and 1 halfway.
        waveImg.Texture = PictureMaker.FromFunction("wave", 128, 32, (x, y) =>
            Color.Lerp(new Color(0.85f, 0.12f, 0.1f), new Color(0.98f, 0.55f, 0.1f), x) * (0.75f + 0.25f * MathF.Sin(y * MathF.PI)));
        UiFactory.CreateLabel(world, "Wave Text", wave.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, "ASSAULT", 40, Color.White).Rect.Stretch();

        BuildLeftPanel(world, demo, root);
        BuildBars(world, demo, root);
        BuildGunButton(world, demo, root);
        BuildDial(world, demo, root);

        // Damage number near the middle, shown in short pops.
        var dmg = UiFactory.CreateLabel(world, "Damage", root, new Vector2(0.5f, 0.5f), new Vector2(260, -160), new Vector2(200, 70), "-12.5", 60, new Color(1f, 0.25f, 0.2f));
        dmg.Font = TextFont.Bold;
        dmg.Outline = true;
        demo.Damage = dmg;

        var subtitle = UiFactory.CreateLabel(world, "Subtitle", root, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(1100, 56),
            "Dispatch: all units, the suspect is heading north on Fifth.", 36, Color.White, TextAlign.Center, new Vector2(0.5f, 1f));
        // The backdrop is put on the label's own object, so it shares the label's rect and needs
        // no separate placing.
        var subBack = subtitle.SceneObject.AddComponent<Image>();
        subBack.Color = new Color(0, 0, 0, 0.5f);
        subBack.Shape = ImageShape.RoundedRectangle;
        subBack.RaycastTarget = false;

        // Hit-test readout: what is under the pointer.
        demo.UnderPointer = UiFactory.CreateLabel(world, "Under Pointer", root, new Vector2(0, 1), new Vector2(40, -110), new Vector2(900, 40),
            "Under pointer: (nothing)", 28, Muted, TextAlign.Left);
    }

    /// <summary>
    /// Rows are placed by hand, with y measured from the panel's top. The last row, the hint, ends
    /// at 740 of 760, so an extra row needs a taller panel. The popup is built here too, but hangs
    /// from the canvas root, so it is not tied to the panel.
    /// </summary>
    private static void BuildLeftPanel(World world, UiDemo demo, Transform root)
    {
        var panel = UiFactory.CreateImage(world, "Panel", root, new Vector2(0, 0), new Vector2(30, 130), new Vector2(500, 760), Panel);
        panel.Shape = ImageShape.RoundedRectangle;
        panel.CornerRadius = 22f;
        panel.SceneObject.Tag = "Panel";
        var p = panel.Transform;

        Heading(world, p, "BUTTONS", 24);
        var click = UiFactory.CreateButton(world, "Click Button", p, new Vector2(0, 0), new Vector2(30, 70), new Vector2(210, 80), "CLICK", Steel, fontSize: 36);
        demo.ClickCount = UiFactory.CreateLabel(world, "Clicks", p, new Vector2(0, 0), new Vector2(260, 70), new Vector2(210, 80), "clicks: 0", 32, Muted, TextAlign.Left);
        click.OnClick.AddListener(demo.OnClickButton);

        var hold = UiFactory.CreateButton(world, "Repair Button", p, new Vector2(0, 0), new Vector2(30, 170), new Vector2(300, 80), "HOLD: REPAIR", new Color(0.16f, 0.45f, 0.25f), fontSize: 34);
        // A hold needs both ends: press starts the repair and release stops it, where a single
        // click event could not tell how long the button was down.
        hold.OnPress.AddListener(demo.OnRepairPress);
        hold.OnRelease.AddListener(demo.OnRepairRelease);
        var multBack = UiFactory.CreateImage(world, "Multiplier Back", p, new Vector2(0, 0), new Vector2(350, 165), new Vector2(90, 90), new Color(0, 0, 0, 0.4f));
        multBack.Shape = ImageShape.Ellipse;
        // Same position and size as the dark disc behind it, so move them together. Both are
        // centred at y = 210, level with the repair button, which is 80 high from 170.
        var mult = UiFactory.CreateImage(world, "Multiplier", p, new Vector2(0, 0), new Vector2(350, 165), new Vector2(90, 90), new Color(0.35f, 0.95f, 0.45f));
        mult.Shape = ImageShape.Ring;
        mult.RingThickness = 0.22f;
        mult.FillMethod = FillMethod.Radial360;
        mult.FillOrigin = FillOrigin.Top;
        mult.FillAmount = 0f;
        demo.MultiplierRing = mult;
        demo.MultiplierText = UiFactory.CreateLabel(world, "Multiplier Text", mult.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, "x1", 30, Color.White);
        demo.MultiplierText.Rect.Stretch();

        Heading(world, p, "SLIDER", 280);
        var volume = UiFactory.CreateSlider(world, "Volume", p, new Vector2(0, 0), new Vector2(40, 345), new Vector2(300, 22), 0f, 1f, 0.5f, Steel, Accent);
        // The text is written by hand to match the slider's start value of 0.5. The listener is
        // added only afterwards, so creating the slider does not update the label.
        demo.VolumeText = UiFactory.CreateLabel(world, "Volume Value", p, new Vector2(0, 0), new Vector2(370, 332), new Vector2(110, 50), "50%", 32, Color.White, TextAlign.Left);
        volume.OnValueChanged.AddListener(demo.OnVolumeChanged);

        Heading(world, p, "DROPDOWN", 400);
        var quality = UiFactory.CreateDropdown(world, "Quality", p, new Vector2(0, 0), new Vector2(30, 460), new Vector2(300, 62), world.Quality.Names, Steel);
        // The current level is selected before the listener is added, so filling in the control
        // during the build does not call OnQualityChanged.
        quality.Value = world.Quality.Current;
        quality.OnValueChanged.AddListener(demo.OnQualityChanged);
        demo.Quality = quality;

        var level = UiFactory.CreateRect(world, "Level 3", p, new Vector2(0, 0), new Vector2(350, 440), new Vector2(120, 100));
        var preview = level.SceneObject.AddComponent<RawImage>();
        preview.Texture = PictureMaker.FromFunction("level preview", 96, 80, (x, y) =>
        {
            // Two crossing bands form the roads: x from 0.38 to 0.62 and y from 0.45 to 0.65. They
            // win over the blocks.
            bool road = MathF.Abs(x - 0.5f) < 0.12f || MathF.Abs(y - 0.55f) < 0.1f;
            // A checkerboard of 6 columns by 5 rows. At (0.2, 0.3) the cell is 1 + 1 = 2, even, so
            // brown; at (0.1, 0.3) it is 0 + 1 = 1, odd, so green.
            bool block = ((int)(x * 6) + (int)(y * 5)) % 2 == 0;
            return road ? new Color(0.2f, 0.2f, 0.22f) : block ? new Color(0.55f, 0.45f, 0.38f) : new Color(0.35f, 0.55f, 0.35f);
        });
        preview.Color = new Color(0.45f, 0.45f, 0.5f); // locked tint
        level.SceneObject.AddComponent<Button>();
        UiFactory.CreateLabel(world, "Padlock", level.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, "LOCKED", 24, Color.White).Rect.Stretch();

        var howTo = UiFactory.CreateButton(world, "How To Play", p, new Vector2(0, 0), new Vector2(30, 570), new Vector2(440, 76), "HOW TO PLAY", Accent, fontSize: 36);
        // The CLOSE button calls the same toggle. Connecting it before demo.Popup is assigned
        // works because it runs only on a click.
        howTo.OnClick.AddListener(demo.TogglePopup);
        UiFactory.CreateLabel(world, "Hint", p, new Vector2(0, 0), new Vector2(30, 660), new Vector2(440, 80),
            "Press, drag and hold the controls; the readout below names what the pointer is over.", 24, Muted, TextAlign.Left).Wrap = true;

        // The popup with a wrapped message, shown by the button above.
        var popup = UiFactory.CreateImage(world, "Popup", root, new Vector2(0.5f, 0.5f), new Vector2(40, 30), new Vector2(760, 420), new Color(0.1f, 0.11f, 0.15f, 0.96f));
        popup.Shape = ImageShape.RoundedRectangle;
        popup.CornerRadius = 24f;
        var msg = UiFactory.CreateLabel(world, "Message", popup.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero,
            "HOW TO PLAY\nThe car drives itself. Swipe or press A and D to change lanes, pick a turn before each crossing, tap pursuers to shoot and hold E to repair.", 34, Color.White, TextAlign.Left);
        // The insets are left, top, right and bottom. The 110 at the bottom keeps the text off the
        // CLOSE button, which is 66 high and 28 up from the edge, 94 in all.
        msg.Rect.Stretch(new Vector4(40, 36, 40, 110));
        msg.Wrap = true;
        msg.VerticalAlign = VerticalAlign.Top;
        UiFactory.CreateButton(world, "X Button", popup.Transform, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(200, 66), "CLOSE", Steel, demo.TogglePopup, 32);
        // Hidden at first, so the first toggle shows it. The reference is kept in UiDemo.
        popup.SceneObject.SetActive(false);
        demo.Popup = popup.SceneObject;
    }

    /// <summary>
    /// The text serves as both the caption and the object's name.
    /// </summary>
    private static void Heading(World world, Transform parent, string text, float y) =>
        UiFactory.CreateLabel(world, text, parent, new Vector2(0, 0), new Vector2(30, y), new Vector2(440, 40), text, 28, Accent, TextAlign.Left).Font = TextFont.Bold;

    private static void BuildBars(World world, UiDemo demo, Transform root)
    {
        // The panel's bottom edge is 110 above the screen's, clearing the subtitle, which reaches
        // up to 36 + 56 = 92.
        var box = UiFactory.CreateRect(world, "Health Panel", root, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(620, 110), new Vector2(0.5f, 1f));
        demo.Shield = Bar(world, box.Transform, "Shield", 0f, new Color(0.25f, 0.6f, 1f));
        demo.Health = Bar(world, box.Transform, "Health", 56f, new Color(0.3f, 0.9f, 0.35f));
    }

    /// <summary>
    /// Returns the coloured fill, not the background, because the fill is what shows the value. The
    /// label takes the first 100 units and the bar runs from 110 to 620, the full width of the
    /// parent panel.
    /// </summary>
    private static Image Bar(World world, Transform parent, string name, float y, Color color)
    {
        var back = UiFactory.CreateImage(world, name + " Back", parent, new Vector2(0, 0), new Vector2(110, y), new Vector2(510, 40), new Color(0, 0, 0, 0.55f));
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 8f;
        var fill = UiFactory.CreateImage(world, name, back.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);
        // An inset of 4 on each side leaves a dark rim and a fill of 502 by 32. Filled from the
        // left, an amount of 0.5 shows 251 units.
        fill.Rect.Stretch(4);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        UiFactory.CreateLabel(world, name + " Label", parent, new Vector2(0, 0), new Vector2(0, y), new Vector2(100, 40), name.ToUpperInvariant(), 26, Color.White, TextAlign.Left);
        return fill;
    }

    private static void BuildGunButton(World world, UiDemo demo, Transform root)
    {
        var gun = UiFactory.CreateImage(world, "Gun Button", root, new Vector2(1, 1), new Vector2(-70, -70), new Vector2(190, 190), new Color(0.12f, 0.13f, 0.17f, 0.9f));
        gun.Shape = ImageShape.Ellipse;
        gun.SceneObject.Tag = "Gun Icon";
        var button = gun.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(demo.StartReload);
        var icon = UiFactory.CreateImage(world, "Ammo Icon", gun.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -18), new Vector2(26, 62), new Color(0.95f, 0.75f, 0.25f));
        icon.Shape = ImageShape.RoundedRectangle;
        icon.CornerRadius = 10f;
        // The images laid over the button ignore the pointer so that presses reach the gun image,
        // which carries the Button. A new overlay needs the same setting.
        icon.RaycastTarget = false;
        demo.Ammo = UiFactory.CreateLabel(world, "Ammo", gun.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 42), new Vector2(120, 50), "12", 42, Color.White);
        demo.Ammo.Font = TextFont.Bold;
        // Created after the icon and the ammo count so that it dims both, and before the ring so
        // that the reload progress stays bright. UiDemo gets the object itself, to switch on and
        // off.
        var gray = UiFactory.CreateImage(world, "Gray Out", gun.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.3f, 0.3f, 0.3f, 0.6f));
        gray.Rect.Stretch();
        gray.Shape = ImageShape.Ellipse;
        gray.RaycastTarget = false;
        demo.GrayOut = gray.SceneObject;
        var ring = UiFactory.CreateImage(world, "Reload Ring", gun.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.White);
        // A negative inset enlarges the rect: 190 + 2 * 14 = 218, so the ring surrounds the
        // button.
        ring.Rect.Stretch(-14);
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 0.1f;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.RaycastTarget = false;
        demo.ReloadRing = ring;
    }

    private static void BuildDial(World world, UiDemo demo, Transform root)
    {
        // The revive dial: child 0 holds the target arc (child 0 of the dial's child 0) and the pointer.
        var dial = UiFactory.CreateImage(world, "Mini Game", root, new Vector2(1, 0.5f), new Vector2(-60, 40), new Vector2(330, 400), new Color(0.07f, 0.08f, 0.11f, 0.8f));
        dial.Shape = ImageShape.RoundedRectangle;
        dial.CornerRadius = 26f;
        // Creation order fixes the child indices described above: the face must precede the stop
        // button, and the arc must precede the pointer and hub.
        var face = UiFactory.CreateImage(world, "Dial", dial.Transform, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(260, 260), new Color(0.2f, 0.22f, 0.28f), new Vector2(0.5f, 0f));
        face.Shape = ImageShape.Ring;
        face.RingThickness = 0.28f;
        var arc = UiFactory.CreateImage(world, "Target Arc", face.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260), new Color(0.3f, 0.95f, 0.45f));
        arc.Shape = ImageShape.Ring;
        arc.RingThickness = 0.28f;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillOrigin = FillOrigin.Top;
        arc.FillClockwise = true;
        // 0.22 of a turn is 79.2 degrees, clockwise from the top, so the unrotated arc's middle is
        // at 39.6 degrees. Its size and thickness match the face, so it lies exactly on that ring.
        arc.FillAmount = 0.22f;
        arc.RaycastTarget = false;
        var mid = world.CreateObject("Mid Point", arc.Transform);
        UIRect.Of(mid).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The pivot (0.5, 1) is the pointer's bottom centre, placed on the dial's centre, so
        // rotation sweeps it like a clock hand. Its length of 128 stops 2 short of the 130 radius,
        // and the hub covers the pivot end.
        var pointer = UiFactory.CreateImage(world, "Pointer", face.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12, 128), Color.White, new Vector2(0.5f, 1f));
        pointer.Shape = ImageShape.RoundedRectangle;
        pointer.CornerRadius = 6f;
        pointer.RaycastTarget = false;
        var hub = UiFactory.CreateImage(world, "Hub", face.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34), Color.White);
        hub.Shape = ImageShape.Ellipse;
        hub.RaycastTarget = false;
        var stop = UiFactory.CreateButton(world, "Stop Button", dial.Transform, new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(220, 66), "STOP", new Color(0.75f, 0.15f, 0.12f), demo.OnStopButton, 36);
        demo.Arc = arc;
        demo.ArcMiddle = mid.GetComponent<UIRect>();
        demo.Pointer = pointer;
        // The caption label is made inside CreateButton, so it is looked up among the button's
        // children.
        demo.StopCaption = stop.SceneObject.GetComponentInChildren<TextLabel>();
    }
}
