/*
 * Checks the look of the levels: which parts of a model give light, that the night level alone has
 * glowing objects and a night sky, and that the level files load. The first test works on meshes
 * only; the others load scenes by index, 2 for day, 3 for night and 4 for the boss rush, and
 * inspect the running world.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Kit;

namespace GetawayGrid.Game.Tests.Scenes;

[Collection("Run statics")]
public class LevelLookTests
{
    [Fact]
    public void Glow_is_made_only_of_a_models_light_coloured_triangles()
    {
        var building = RunModels.Building(RunModels.BuildingShape.Tower, new Color(0.5f, 0.5f, 0.5f), new Color(0.3f, 0.3f, 0.3f), 0);
        var glow = NightLook.GlowOf(building)!;
        // At least one lit quad's worth of triangles, but no more than a quarter of the building,
        // so that walls do not count as light.
        Assert.InRange(glow.TriangleCount, 2, building.TriangleCount / 4);
        foreach (var c in glow.Colors) Assert.True(c.R > 0.9f && c.G > 0.8f, $"{c} is no light");
        // A model without light-coloured triangles gives null and not an empty mesh.
        Assert.Null(NightLook.GlowOf(RunModels.Ground()));
        Assert.NotNull(NightLook.PoolsOf(RunModels.RoadPiece()));
        Assert.NotNull(NightLook.BeamsOf(RunModels.TrafficCar(RunModels.CarShape.Sedan, new Color(0.2f, 0.3f, 0.7f))));
    }

    private static int Glowing(GameKit kit)
    {
        // Destroyed renderers are left out, so the count covers only what still exists.
        int n = 0;
        foreach (var r in kit.World.Rendering.Renderers)
            if (r.SceneObject.Name == "Glow" && !r.IsDestroyed) n++;
        return n;
    }

    [Fact]
    public void Only_the_night_level_lights_its_street_and_has_its_own_sky()
    {
        var day = new GameKit();
        day.LoadScene(2);
        // A few frames run before the count, so glow added after loading would be caught too.
        day.Frames(3);
        Assert.Equal(0, Glowing(day));

        var night = new GameKit();
        night.LoadScene(3);
        night.Frames(3);
        Assert.True(Glowing(night) > 20, "windows, lamps and car lights glow");
        var look = night.World.FindFirst<LevelLook>()!;
        Assert.True(look.isNight);
        var cam = night.World.Rendering.MainCamera!;
        Assert.Equal(look.skyColor, cam.ClearColor);
        Assert.True(cam.ClearColor.B > cam.ClearColor.R && cam.ClearColor.B < 0.3f, "a deep blue sky");
    }

    [Fact]
    public void Every_level_file_loads_and_the_boss_rush_sends_more_pursuers()
    {
        // Nothing is asserted here: a file that cannot be loaded fails the test by throwing.
        foreach (var file in GameScenes.LevelFiles.Values) LevelTuning.Load(Assets.Default(), file, GameScenes.TunedHomes);
        var kit = new GameKit();
        kit.LoadScene(4);
        kit.Frames(2);
        var rush = kit.World.FindFirst<GameControllerScript>()!;
        Assert.True(rush.policePerWave > 1 && rush.tankersPerWave > 0 && rush.intermissionChunkAmount < 3);
    }
}
