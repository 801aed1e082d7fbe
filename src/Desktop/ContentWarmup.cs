using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Audio;

namespace GetawayGrid.Desktop;

/// <summary>
/// Makes the game's generated sounds and pictures on worker threads while the window opens, in the
/// order a level's build asks for them, so the build (on its own thread) finds them made rather
/// than making them itself. A build that catches up simply makes what it asks for, or waits for
/// the worker already making it. The music is left out: it is rendered (on all cores, for about
/// 0.2 s) only once a sound device plays it, after the first frame, and nothing waits for it.
/// </summary>
internal static class ContentWarmup
{
    // A level's build asks for these in this order (the menus' builds for a few of them).
    private static readonly SoundId[] BuildOrder =
    [
        SoundId.Explosion, SoundId.Crash, SoundId.Scrape, SoundId.Crunch,
        SoundId.PoliceShot, SoundId.LaneWarning, SoundId.MissileLaunch,
        SoundId.HelicopterLoop, SoundId.SniperShot, SoundId.GatlingLoop,
        SoundId.PistolShot, SoundId.Reload, SoundId.WeaponSwitch, SoundId.RifleShot, SoundId.ShotgunBlast, SoundId.ShotgunRack,
        SoundId.Impact, SoundId.RepairTick, SoundId.DialTick, SoundId.ReviveSuccess, SoundId.ReviveFail,
    ];

    public static void Start()
    {
        Run("sound warm-up", () =>
        {
            foreach (var id in BuildOrder)
                for (int v = 0; v < SoundBank.VariantCount(id); v++) _ = SoundBank.Get(id, v);
        });
        // The weapons' pictures are wanted in the middle of the sounds: a thread of their own.
        Run("picture warm-up", () =>
        {
            _ = WeaponPictures.PistolIcon;
            _ = WeaponPictures.RifleIcon;
            _ = WeaponPictures.ShotgunIcon;
            _ = WeaponPictures.PistolAmmo;
            _ = WeaponPictures.RifleAmmo;
            _ = WeaponPictures.ShotgunShells;
        });
    }

    private static void Run(string name, Action job)
    {
        var thread = new Thread(() =>
        {
            // Only ever an early start: what fails here fails again, and is reported, where it is used.
            try { job(); }
            catch (Exception e) { Log.Warning($"{name} stopped: {e.GetType().Name}: {e.Message}"); }
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
    }
}
