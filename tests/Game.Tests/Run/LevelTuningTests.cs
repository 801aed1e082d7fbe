/*
 * Checks how level tuning is read from JSON, what it rejects and with which message, and how it
 * reaches the game's scripts. Most tests parse a small text or load a file, then apply the result
 * to components in a bare World and compare fields. The shipped level files go through the same
 * path and must also satisfy a few relations between road, fog and camera. One test runs a whole
 * autoplayed scene to compare the template names the game asks for with the known list.
 */
using System.Text;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Run;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the run keeps
/// state in static fields that parallel tests would overwrite.
/// </summary>
[Collection("Run statics")]
public class LevelTuningTests
{
    private static LevelTuning Parse(string json) => LevelTuning.Parse("level.json", Encoding.UTF8.GetBytes(json), GameScenes.TunedHomes);

    /// <summary>
    /// Each row pairs a faulty text with a fragment its message must contain. The faults range from
    /// broken syntax through unknown names and wrong value types to well-formed values that are
    /// refused, such as a zero sun direction.
    /// </summary>
    [Theory]
    [InlineData("{ \"GameControllerScript\": { \"chunkThreshold\": 80 ", "not valid JSON")]
    [InlineData("[1, 2]", "top level must be an object")]
    [InlineData("{ \"Nonsense\": {} }", "'Nonsense' is not a component")]
    [InlineData("{ \"GameControllerScript\": { \"chunkTreshold\": 80 } }", "has no field 'chunkTreshold'")]
    [InlineData("{ \"GameControllerScript\": { \"chunkThreshold\": \"far\" } }", "chunkThreshold needs a number")]
    [InlineData("{ \"GameControllerScript\": { \"lanePositions\": 3 } }", "lanePositions needs a list of numbers")]
    [InlineData("{ \"GameControllerScript\": { \"latestChunkPosEnd\": [0, 0, 0] } }", "is not a tuned field")]
    [InlineData("{ \"GameControllerScript\": { \"weaponDisplayTime\": 3 } }", "is not a tuned field")]
    [InlineData("{ \"templates\": { \"police\": { \"PoliceScript\": { \"type\": \"Boat\" } } } }", "one of Regular, Rammer, Tanker")]
    [InlineData("{ \"render\": { \"fogColor\": [1, 2] } }", "fogColor needs")]
    [InlineData("{ \"render\": { \"sunDirection\": [0, 0, 0] } }", "render.sunDirection must not be zero")]
    public void A_bad_file_is_one_line_naming_the_file_and_the_fault(string json, string expected)
    {
        var e = Assert.Throws<TuningException>(() => Parse(json));
        Assert.StartsWith("level.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Fields_left_out_keep_their_defaults_and_lists_are_not_shared()
    {
        var t = Parse("""
            { // comments are allowed
              "GameControllerScript": { "obstaclesPerChunk": 9, "lanePositions": [-3, -1, 1, 3] },
              "render": { "fogEnd": 99, "fogColor": "#102030" },
              "templates": { "police": { "PoliceScript": { "speed": 2.5, "type": "Tanker" } } }
            }
            """);
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var a = world.CreateObject("a").AddComponent<GameControllerScript>();
        var b = world.CreateObject("b").AddComponent<GameControllerScript>();
        t.Apply(a);
        t.Apply(b);
        Assert.Equal(9, a.obstaclesPerChunk);
        Assert.Equal(new[] { -3f, -1f, 1f, 3f }, a.lanePositions);
        // The expected default comes from a freshly constructed script, so changing the default in
        // the game does not break this test.
        Assert.Equal(new GameControllerScript().gapBetweenObstacleMax, a.gapBetweenObstacleMax);
        // Writing into a's array must leave b's first lane at -3; if Apply handed both scripts the
        // same array, b would read 42 here.
        a.lanePositions[0] = 42f;
        Assert.Equal(-3f, b.lanePositions[0]);

        Assert.Equal(99f, t.Render.fogEnd);
        Assert.Equal(new RenderTuning().fogStart, t.Render.fogStart);
        Assert.Equal(Color.FromHex("#102030"), t.Render.fogColor);

        var root = world.CreateObject("police");
        // The script sits on a child, so ApplyTemplate has to search below the root it is given.
        var child = world.CreateObject("inner", root.Transform);
        var police = child.AddComponent<PoliceScript>();
        t.ApplyTemplate("police", root);
        Assert.Equal((2.5f, PoliceType.Tanker), (police.speed, police.type));
    }

    [Fact]
    public void The_shipped_level_files_are_valid_and_tune_the_run()
    {
        var assets = Assets.Default();
        // Nothing is asserted on this call; a bad level file can fail the test here only by an
        // exception.
        GameScenes.CheckLevelFiles(assets);
        var t = LevelTuning.Load(assets, GameScenes.LevelFiles[2], GameScenes.TunedHomes);
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var g = world.CreateObject("g").AddComponent<GameControllerScript>();
        t.Apply(g);
        // The road ahead must always reach past the fog, seen from the camera behind the car.
        Assert.True(g.chunkThreshold - GameControllerScript.RoadPieceLength > t.Render.fogEnd + 10f);
        // The far plane must lie beyond the fog's end, or the camera would clip scenery before the
        // fog has hidden it.
        Assert.True(t.Render.cameraFar > t.Render.fogEnd);
        Assert.True(g.lanePositions.Length >= 4);
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        // The name is passed without folder or extension; the message shows it with assets/ in
        // front and .json behind.
        var e = Assert.Throws<TuningException>(() => LevelTuning.Load(Assets.Default(), "Levels/nowhere", GameScenes.TunedHomes));
        Assert.Equal("assets/Levels/nowhere.json: file not found", e.Message);
    }

    [Fact]
    public void The_known_template_names_are_the_ones_the_run_scene_tunes()
    {
        var tuning = LevelTuning.Defaults();
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var input = new ScriptedInput();
        world.InputSource = input;
        // The driver feeds the same scripted input that the world reads, so it must be attached to
        // that object for its key presses to reach the game.
        new AutoplayDriver(world, AutoplayMode.Keyboard).Attach(input);
        RunScene.Build(world, tuning);
        // Long enough for the autoplay to shoot, so bullets are built too.
        for (int i = 0; i < 1800; i++) world.RunFrame(1 / 60.0);
        // Both sides are sorted, so only the names matter and not the order of asking. A name
        // found on one side alone fails, whether the list is stale or the scene asks for something
        // new.
        Assert.Equal(TuningRanges.TemplateNames.Order(), tuning.AskedTemplates.Order());
    }

    [Fact]
    public void A_byte_order_mark_is_read_and_a_folder_in_the_files_place_says_so()
    {
        // EF BB BF is the UTF-8 byte order mark, which some editors put before the text; the JSON
        // after it must still parse.
        var t = LevelTuning.Parse("level.json", [0xEF, 0xBB, 0xBF, .. "{ \"GameControllerScript\": { \"obstaclesPerChunk\": 9 } }"u8], GameScenes.TunedHomes);
        var g = new World(new WorldOptions { Seed = 1 }).CreateObject("g").AddComponent<GameControllerScript>();
        t.Apply(g);
        Assert.Equal(9, g.obstaclesPerChunk);

        string root = Path.Combine(Path.GetTempPath(), "gg-assets-" + Guid.NewGuid().ToString("N"));
        // This creates a directory that is itself called level1.json, so the path exists but
        // cannot be read as a file.
        Directory.CreateDirectory(Path.Combine(root, "Levels", "level1.json"));
        try
        {
            var e = Assert.Throws<TuningException>(() => LevelTuning.Load(new Assets(root), "Levels/level1", GameScenes.TunedHomes));
            Assert.Equal("assets/Levels/level1.json: is a folder, not a file", e.Message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
