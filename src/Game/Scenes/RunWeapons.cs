/*
 * Equips a run with its weapons and their HUD. Build needs the controller and the player's car to
 * exist already, because it fills fields on both and hangs a ring on the car. Weapon and bullet
 * templates come from the world's load cache, one set per tuning, while the HUD belongs to the
 * scene and is built anew on every load. In each template the code's own numbers go in first and
 * the level's tuning is applied last, so the tuning has the final word.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Audio;

namespace GetawayGrid.Game;

/// <summary>
/// The run's weapons: the three weapon icon templates with their tuning, the bullet template, and
/// the weapon controls of the HUD (gun button with its icons, rings and grey cover, round counter,
/// ammunition picture, weapon name, the ring over the car).
/// </summary>
public static class RunWeapons
{
    /// <summary>
    /// Marks the round gun button itself, not the weapon icons shown on it.
    /// </summary>
    public const string GunIconTag = "Gun Icon";
    /// <summary>Bullets live on the layer ray casts ignore, so a shot in flight never catches a tap; they ignore one another there.</summary>
    public const int BulletLayer = PhysicsWorld.IgnoreRaycastLayer;

    public static void Build(World world, LevelTuning tuning, GameControllerScript game, PlayerScript player)
    {
        // Switches off contacts between the layer and itself only; bullets still meet objects on
        // other layers.
        world.Physics.IgnoreLayerCollision(BulletLayer, BulletLayer);
        // Cleared first so the list holds exactly the cached templates, in switching order,
        // whatever it held before.
        game.weaponPrefabList.Clear();
        // Made at the level's first load and kept: a RETRY builds none again, and bullets kept through it come back to them.
        var kept = world.LoadCache.GetOrAdd(("run weapons", tuning), () => new WeaponSet(WeaponTemplates(world, tuning), BulletTemplate(world, tuning)));
        game.weaponPrefabList.AddRange(kept.Weapons);
        player.bulletPrefab = kept.Bullet;
        BuildHud(world, game, player);
    }

    /// <summary>
    /// One cache entry for icons and bullet together. Their factories take only the world and the
    /// tuning, not the controller or the player, so the set is not tied to one run's objects and
    /// can outlive a reload.
    /// </summary>
    private sealed record WeaponSet(Template[] Weapons, Template Bullet);

    /// <summary>Pistol, automatic rifle and shotgun, in switching order.</summary>
    public static Template[] WeaponTemplates(World world, LevelTuning tuning) =>
    [
        Weapon(world, tuning, "pistol", w =>
        {
            // Starting values for the pistol, as in the other two setups; a level's tuning for
            // "weapon pistol" is applied after them.
            w.weapName = "PISTOL";
            w.clipSize = 7;
            w.cooldownBetweenTriggers = 0.15f;
            w.reloadTime = 1.2f;
            w.ammoSprite = WeaponPictures.PistolAmmo;
            w.chart.AddRange([new(3, 4), new(4, 6), new(5, 7), new(8, 12), new(25, 40)]);
            AddShots(w, SoundId.PistolShot);
            w.reloadAudio = SoundBank.Get(SoundId.Reload);
            w.rackingAudio = SoundBank.Get(SoundId.WeaponSwitch);
        }, WeaponPictures.PistolIcon),
        Weapon(world, tuning, "rifle", w =>
        {
            w.weapName = "ASSAULT RIFLE";
            w.isAutomatic = true;
            // About nine rounds a second, so a full clip of 30 lasts a little over three seconds
            // of held fire.
            w.automaticIntervalTime = 0.11f;
            w.clipSize = 30;
            w.cooldownBetweenTriggers = 0.1f;
            w.reloadTime = 2f;
            w.ammoSprite = WeaponPictures.RifleAmmo;
            w.chart.AddRange([new(5, 7), new(7, 10), new(8, 12), new(14, 20), new(45, 70)]);
            AddShots(w, SoundId.RifleShot);
            w.reloadAudio = SoundBank.Get(SoundId.Reload);
            w.rackingAudio = SoundBank.Get(SoundId.WeaponSwitch);
        }, WeaponPictures.RifleIcon),
        Weapon(world, tuning, "shotgun", w =>
        {
            w.weapName = "SHOTGUN";
            w.clipSize = 2;
            w.cooldownBetweenTriggers = 0.35f;
            w.reloadTime = 1.6f;
            w.isShotgun = true;
            w.shotgunBulletsPerShot = 5;
            w.bulletSpreadDegrees = 4f;
            w.ammoSprite = WeaponPictures.ShotgunShells;
            // Pellets deal every hit of a shotgun: a full fan on a traffic car is enough.
            w.chart.AddRange([new(1, 5), new(2, 8), new(2, 10), new(3, 18), new(8, 60)]);
            AddShots(w, SoundId.ShotgunBlast);
            w.reloadAudio = SoundBank.Get(SoundId.Reload);
            // The shotgun has its own racking sound; pistol and rifle share the switching one.
            w.rackingAudio = SoundBank.Get(SoundId.ShotgunRack);
        }, WeaponPictures.ShotgunIcon),
    ];

    /// <summary>
    /// Adds each recorded variant of the shot in index order; a sound with no variants adds
    /// nothing.
    /// </summary>
    private static void AddShots(WeaponInfoScript w, SoundId id)
    {
        for (int v = 0; v < SoundBank.VariantCount(id); v++) w.shootAudios.Add(SoundBank.Get(id, v));
    }

    // The template is the weapon's icon: a picture filling the gun button, with the weapon's tuning on it.
    private static Template Weapon(World world, LevelTuning tuning, string name, Action<WeaponInfoScript> setup, Picture icon) =>
        new(world, "weapon " + name, root =>
        {
            root.Layer = UISystem.Layer;
            var img = root.AddComponent<Image>();
            img.Picture = icon;
            img.PreserveAspect = true;
            // Lets a tap on the icon go through to the gun button beneath it.
            img.RaycastTarget = false;
            // Leaves 188 by 160 of the 240 button, which keeps the picture inside the round shape;
            // PreserveAspect then fits it without distortion.
            img.Rect.Stretch(new Vector4(26f, 40f, 26f, 40f));
            // Setup must come before ApplyTemplate, or these defaults would overwrite the level's
            // values. The "weapon " prefix is part of the name the tuning is looked up by.
            setup(root.AddComponent<WeaponInfoScript>());
            tuning.ApplyTemplate("weapon " + name, root);
        });

    /// <summary>
    /// The root carries the physics, trail and script; the visible slug is a child with only a
    /// renderer, so its layer has no effect on hits.
    /// </summary>
    public static Template BulletTemplate(World world, LevelTuning tuning) =>
        new(world, "bullet", root =>
        {
            root.Layer = BulletLayer;
            var body = root.AddComponent<Rigidbody>();
            // Kinematic and without gravity, the bullet is neither pushed nor pulled down by
            // physics. With the trigger box it reports overlaps and gives a car no shove.
            body.IsKinematic = true;
            body.UseGravity = false;
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Reaches back over the last frame's flight, so a fast shot cannot step over a car.
            box.Size = new Vector3(0.3f, 0.3f, 1.8f);
            // Spans z from -1.7 to +0.1 around the bullet. Boxes of successive frames leave no gap
            // while a step is at most 1.8, which is 108 units a second at 60 frames a second. A
            // faster bullet needs a longer box, with the centre moved back to match.
            box.Center = new Vector3(0f, 0f, -0.8f);
            var slug = world.CreateObject("Slug", root.Transform);
            var r = slug.AddComponent<MeshRenderer>();
            r.Mesh = s_slug ??= BuildSlug();
            // Drawn in its own colour whatever the light, so it stays bright in a night level.
            r.Unlit = true;
            r.CastsShadow = false;
            var trail = root.AddComponent<TrailRenderer>();
            // The trail's length follows from speed: 0.12 seconds of flight, or 6 units at 50
            // units a second. The gradient's end colour has zero alpha, so the tail fades out as
            // it narrows.
            trail.Lifetime = 0.12f;
            trail.StartWidth = 0.16f;
            trail.EndWidth = 0.01f;
            trail.MinVertexDistance = 0.2f;
            trail.ColorGradient = new Gradient(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.65f, 0.2f, 0f));
            root.AddComponent<BulletScript>();
            tuning.ApplyTemplate("bullet", root);
        });

    /// <summary>
    /// Shared by the bullet templates of all levels: built when the first one needs it, then kept
    /// for the life of the process.
    /// </summary>
    private static Mesh? s_slug;

    /// <summary>
    /// A thin bar, longest along z, the axis on which the hit box trails behind.
    /// </summary>
    private static Mesh BuildSlug()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(0.07f, 0.07f, 0.45f), new Color(1f, 0.92f, 0.6f));
        return b.Build("bullet slug");
    }

    /// <summary>
    /// Both colours are see-through. With the cover over the button, about 0.38 × 0.38 = 0.14 of
    /// the street still shows.
    /// </summary>
    private static readonly Color ButtonColor = new(0.07f, 0.08f, 0.11f, 0.62f);
    private static readonly Color CoverColor = new(0.35f, 0.36f, 0.38f, 0.62f);

    private static void BuildHud(World world, GameControllerScript game, PlayerScript player)
    {
        var canvas = UiFactory.CreateCanvas(world, "Weapon HUD", 1);
        var root = canvas.Transform;
        // Everything here hangs from the bottom right corner, so negative offsets move inward. The
        // button ends 304 from each edge; the ammunition picture begins at 330 and the weapon name
        // at 318, which keeps both clear of it. Resizing the button means moving them.
        var corner = new Vector2(1f, 1f);

        var gun = UiFactory.CreateImage(world, "Gun Button", root, corner, new Vector2(-64f, -64f), new Vector2(240f, 240f), ButtonColor);
        gun.Shape = ImageShape.Ellipse;
        gun.SceneObject.Tag = GunIconTag;
        game.gunBackgroundReference = gun.SceneObject;

        var cover = UiFactory.CreateImage(world, "Gray Out", gun.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, CoverColor);
        cover.Shape = ImageShape.Ellipse;
        cover.RaycastTarget = false;
        // Stretch sets the rectangle from the parent, which is why zeros are passed for place and
        // size above. The cover ignores taps, so the button under it still receives them.
        cover.Rect.Stretch();
        player.reloadGrayOut = cover;

        var ring = UiFactory.CreateImage(world, "Reload Ring", gun.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.White);
        // A negative margin pushes the ring 10 beyond the button on every side, making it 260
        // across and leaving a border outside the grey cover.
        ring.Rect.Stretch(-10f);
        MakeRing(ring, 0.1f);
        player.reloadProgressImgOnButton = ring;

        var ammo = UiFactory.CreateImage(world, "Ammo", root, corner, new Vector2(-330f, -70f), new Vector2(230f, 100f), Color.White);
        ammo.PreserveAspect = true;
        ammo.RaycastTarget = false;
        player.ammoImage = ammo;

        var count = UiFactory.CreateLabel(world, "Ammo Counter", root, corner, new Vector2(-330f, -176f), new Vector2(230f, 96f),
            "0", 84f, Color.White, TextAlign.Right);
        count.Font = TextFont.Bold;
        count.Outline = true;
        count.OutlineColor = new Color(0.05f, 0.05f, 0.08f, 0.85f);
        player.ammoCounterText = count;

        var name = UiFactory.CreateLabel(world, "Weapon Name", root, corner, new Vector2(-64f, -318f), new Vector2(640f, 64f),
            "", 46f, new Color(1f, 0.92f, 0.6f), TextAlign.Right);
        name.Font = TextFont.Bold;
        name.Outline = true;
        name.OutlineColor = new Color(0.1f, 0.07f, 0.02f, 0.85f);
        game.weaponText = name;

        // The ring over the car follows the car on screen.
        var onCar = world.CreateObject("Car Ring", player.Transform);
        // This object is made by CreateObject and not by UiFactory, so its layer is set by hand.
        onCar.Layer = UISystem.Layer;
        var carCanvas = onCar.AddComponent<Canvas>();
        carCanvas.Mode = CanvasMode.WorldPoint;
        // Holds the ring 2.3 units above the car's origin.
        carCanvas.WorldOffset = new Vector3(0f, 2.3f, 0f);
        carCanvas.SortOrder = 1;
        var carRing = UiFactory.CreateImage(world, "Reload Ring On Car", onCar.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(96f, 96f), Color.White, new Vector2(0.5f, 0.5f));
        // A larger share than the button ring's 0.1, because this ring is only 96 across against
        // 260; the two bands come out similarly wide.
        MakeRing(carRing, 0.22f);
        player.reloadProgressImgOnCar = carRing;
    }

    /// <summary>
    /// Prepares a ring to act as a progress dial that fills clockwise from the top, so a quarter
    /// fill ends at three o'clock. The fill amount is not set here; the code holding the ring has
    /// to drive it.
    /// </summary>
    private static void MakeRing(Image ring, float thickness)
    {
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = thickness;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillClockwise = true;
        ring.RaycastTarget = false;
    }
}
