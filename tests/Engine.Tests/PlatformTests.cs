/*
 * Checks the settings store, scene loading and the quality levels. The settings tests work in a
 * temporary folder of their own and usually open a second store on it, so that what they read
 * comes from the file and not from the first store's memory; captured log messages show whether a
 * problem was reported, and how often. The scene tests register builder functions under indices,
 * load them in a test world and look at which objects and settings are left after the switch.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name gives every
    /// case its own folder and parallel runs cannot meet. The folder is not created here: tests
    /// that need it beforehand make it, and otherwise the store does when it saves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gg-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    /// <summary>
    /// xUnit calls this after each test case. The check is needed because several tests never
    /// create the folder, and deleting a missing one throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Settings_survive_a_reopen_and_deletes_persist()
    {
        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);
        Assert.False(s.HasKey("Quality Level"));
        s.SetInt("Quality Level", 3);
        s.SetFloat("Music Volume", 0.35f);
        s.SetString("Name", "Ünïcode \"quoted\"");
        s.SetInt("Highest Unlocked Scene", 4);
        s.DeleteKey("Highest Unlocked Scene");

        // There is no explicit save call: each change above has to be in the file already for this
        // second store to see it.
        var again = SettingsStore.Open(_dir);
        Assert.Equal(3, again.GetInt("Quality Level"));
        Assert.Equal(0.35f, again.GetFloat("Music Volume"));
        Assert.Equal("Ünïcode \"quoted\"", again.GetString("Name"));
        Assert.False(again.HasKey("Highest Unlocked Scene"));
        // A deleted key behaves like one that was never set, so the caller's default of 2 comes
        // back and not the old 4.
        Assert.Equal(2, again.GetInt("Highest Unlocked Scene", 2));

        again.DeleteAll();
        Assert.False(SettingsStore.Open(_dir).HasKey("Quality Level"));
        Assert.Empty(log.Messages);
        // Only the settings file itself may remain, with no temporary file or set-aside copy
        // beside it.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_is_on_disk_when_it_returns_and_costs_the_saving_thread_nothing()
    {
        var s = SettingsStore.Open(_dir);
        // These first saves come before the measurement, so the cost of running the code for the
        // first time and of adding the keys is not counted.
        s.SetInt("bestScore.level1", 10);
        s.SetInt("highestUnlocked", 3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 20; i++)
        {
            s.SetInt("bestScore.level1", 10 + i);
            // Each save is complete before the next change: the file on disk has the value just set.
            if (i % 10 == 0)
            {
                // Reopening the store allocates on this thread too. Moving the starting mark
                // forward by that amount leaves only the saves in the final difference. The values
                // checked are 20 at i = 10 and 30 at i = 20.
                long paused = GC.GetAllocatedBytesForCurrentThread();
                Assert.Equal(10 + i, SettingsStore.Open(_dir).GetInt("bestScore.level1"));
                before += GC.GetAllocatedBytesForCurrentThread() - paused;
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Twenty saves written on the calling thread came to some 250 KB; waiting for the writer may now
        // and then cost the runtime one small block (88 bytes seen), which is not the save's.
        Assert.True(bytes < 1024, $"twenty saves allocated {bytes} bytes on the saving thread");
        var again = SettingsStore.Open(_dir);
        Assert.Equal(30, again.GetInt("bestScore.level1"));
        Assert.Equal(3, again.GetInt("highestUnlocked"));
    }

    [Fact]
    public void A_value_read_as_another_type_is_absent()
    {
        var s = SettingsStore.Open(_dir);
        s.SetInt("i", 7);
        s.SetFloat("f", 1.5f);
        s.SetString("s", "12");
        // The reads go through a reopened store, so the type of each value must have survived in
        // the file. An int is not widened to a float, and the string "12" is not parsed as a
        // number.
        s = SettingsStore.Open(_dir);
        Assert.Equal(-1f, s.GetFloat("i", -1f));
        Assert.Equal("x", s.GetString("i", "x"));
        Assert.Equal(-1, s.GetInt("f", -1));
        Assert.Equal(-1, s.GetInt("s", -1));
        Assert.False(s.TryGetInt("f", out _));
        Assert.False(s.TryGetFloat("s", out _));
        Assert.False(s.TryGetString("i", out _));
        Assert.True(s.TryGetInt("i", out int i) && i == 7);
    }

    /// <summary>
    /// Damage is judged by the whole file: one bad entry is enough to reject it. The numeric cases
    /// sit just outside their types: 4294967296 is 2^32, which would wrap to 0 in an unchecked cast
    /// to int, and 1e39 is above the largest float, about 3.4e38. 1e400 is too large even for a
    /// double.
    /// </summary>
    [Theory]
    [InlineData("{ \"Quality Level\": { \"type\": \"int\", \"value\": 3 ")]   // cut off mid-write
    [InlineData("[1, 2, 3]")]                                                   // not an object
    [InlineData("{ \"a\": { \"type\": \"int\", \"value\": \"three\" } }")]      // wrong value type
    [InlineData("{ \"a\": { \"type\": \"int\", \"value\": 1.5 } }")]
    [InlineData("{ \"a\": 1, \"a\": 2 }")]                                       // duplicate keys
    [InlineData("\u0000\u0001garbage")]
    // Entries the store would not have written: once dropped quietly, now damage like the rest.
    [InlineData("{ \"quality\": 1 }")]                                                    // not an object
    [InlineData("{ \"quality\": { \"type\": \"long\", \"value\": 1 } }")]               // unknown type
    [InlineData("{ \"quality\": { \"type\": \"int\", \"value\": null } }")]
    [InlineData("{ \"quality\": { \"type\": \"int\", \"value\": 1, \"extra\": true } }")]
    [InlineData("{ \"quality\": { \"type\": \"int\" } }")]
    [InlineData("{ \"a\": { \"type\": \"int\", \"value\": 4294967296 } }")]           // beyond an int
    [InlineData("{ \"a\": { \"type\": \"float\", \"value\": 1e39 } }")]                // beyond a float: infinity
    [InlineData("{ \"a\": { \"type\": \"float\", \"value\": 1e400 } }")]
    [InlineData("{ \"a\": { \"type\": \"string\", \"value\": 5 } }")]
    [InlineData("{ \"a\": { \"type\": \"int\", \"value\": 1 }, }")]                   // a trailing comma
    public void A_corrupt_file_gives_an_empty_store_one_warning_and_is_kept_aside(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);
        Assert.False(s.HasKey("Quality Level"));
        Assert.False(s.HasKey("a"));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Single(log.Messages);
        // The damaged content must be kept unchanged under the .bad name, because the next save
        // writes a new file in its place.
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));

        // The store works on: the next change writes a good file.
        s.SetInt("Quality Level", 1);
        Assert.Equal(1, SettingsStore.Open(_dir).GetInt("Quality Level"));
        // Still the one warning from the first opening: neither the save nor reading the good file
        // back adds another.
        Assert.Single(log.Messages);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_a_warning()
    {
        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);
        Assert.False(s.HasKey("Music Volume"));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void Saving_replaces_the_file_whole_by_renaming_a_complete_new_one_over_it()
    {
        var s = SettingsStore.Open(_dir);
        // The long value makes the old file far larger than the next one, so a rewrite in place
        // would show up as cut or changed text in the reader below.
        s.SetString("Name", new string('a', 5000));
        string before = File.ReadAllText(FilePath);
        // A reader that opened the old file keeps seeing all of the old content: the new one is a
        // different file renamed over it, not the old one rewritten in place.
        using (var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            // A leftover temporary file must not stop the save; it is overwritten or replaced, and
            // is gone once the save has finished.
            File.WriteAllText(FilePath + ".tmp", "stale leftover of a crash");
            s.SetString("Name", "b");
            using var text = new StreamReader(reader);
            Assert.Equal(before, text.ReadToEnd());
        }
        Assert.Equal("b", SettingsStore.Open(_dir).GetString("Name"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_keeps_its_values_and_warns_once()
    {
        Directory.CreateDirectory(_dir);
        Directory.CreateDirectory(FilePath); // a folder where the file should be: every save fails
        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);
        // Both saves fail, yet the values stay readable from memory. The failures add no warnings
        // of their own, which the count of two below depends on.
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        // NaN is refused outright: the key stays absent instead of holding a value that JSON has
        // no number for.
        s.SetFloat("c", float.NaN);
        Assert.Equal(2, s.GetInt("b"));
        Assert.False(s.HasKey("c"));
        Assert.Equal(2, log.Count(LogLevel.Warning)); // one at start for the folder, one for the NaN
        Assert.Contains("folder", log.Messages[0].Message);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link to a folder")]
    [InlineData("fifo")]
    public async Task Something_other_than_a_file_in_its_place_is_said_at_start_and_never_blocks(string what)
    {
        Directory.CreateDirectory(_dir);
        switch (what)
        {
            case "folder": Directory.CreateDirectory(FilePath); break;
            case "link to a folder":
                Directory.CreateDirectory(Path.Combine(_dir, "elsewhere"));
                File.CreateSymbolicLink(FilePath, Path.Combine(_dir, "elsewhere"));
                break;
            default:
                // Opening a fifo for reading normally waits until some process opens it for
                // writing, which would hang the start of the game. This case needs the mkfifo
                // program, and its exit is awaited so that the fifo is there before the store
                // looks.
                var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath)!;
                await mkfifo.WaitForExitAsync();
                Assert.Equal(0, mkfifo.ExitCode);
                break;
        }
        using var log = Log.Capture();
        // A blocking open fails the test by its timeout instead of hanging the suite.
        var s = await Task.Run(() => SettingsStore.Open(_dir)).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.False(s.HasKey("a"));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        // The store must stay usable for the session even though its place on disk is taken.
        s.SetInt("a", 1);
        Assert.Equal(1, s.GetInt("a"));
    }

    [Fact]
    public void A_byte_order_mark_is_no_damage()
    {
        Directory.CreateDirectory(_dir);
        // The three leading bytes are the UTF-8 byte order mark, which some editors write. It is
        // not part of JSON, so it has to be skipped before parsing or a good file would be treated
        // as damaged.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{ \"a\": { \"type\": \"int\", \"value\": 3 } }"u8]);
        using var log = Log.Capture();
        Assert.Equal(3, SettingsStore.Open(_dir).GetInt("a"));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void Scene_loads_happen_at_the_end_of_the_frame_and_unknown_indices_are_errors()
    {
        var world = TestWorld.Create();
        var built = new List<int>();
        world.Scenes.Register(0, w => { built.Add(0); w.CreateObject("menu").AddComponent<Recorder>(); });
        world.Scenes.Register(2, w => { built.Add(2); w.CreateObject("level").AddComponent<Recorder>(); });
        // Outside a frame the load happens during the call, which is why the root object can be
        // fetched on the next line. 30 frames of 1/60 s then bring the scene time to 0.5.
        Assert.True(world.Scenes.LoadNow(0));
        var menu = world.Roots[0];
        world.Run(30);
        Assert.Equal(0.5f, world.Time.SceneTime, 4);

        var loader = world.CreateObject("loader").AddComponent<Recorder>();
        bool menuAliveAfterRequest = false;
        // The request is made from within a frame, so the menu must still be alive right after it:
        // objects later in the same frame may still use the old scene. The index check keeps the
        // request to scene 0.
        loader.OnFrameDo = r =>
        {
            if (r.World.Scenes.CurrentIndex != 0) return;
            r.World.Scenes.LoadNow(2); // inside a frame this waits for the frame's end
            menuAliveAfterRequest = menu.IsAlive();
        };
        world.Run(1);
        Assert.True(menuAliveAfterRequest);
        Assert.False(menu.IsAlive());
        Assert.Equal([0, 2], built);
        Assert.Equal(2, world.Scenes.CurrentIndex);
        // The loader was made by hand and not by a scene builder, but it goes with the old scene
        // all the same. The scene time is back at zero because the new scene has not run a frame
        // yet.
        Assert.Equal("level", Assert.Single(world.Roots).Name);
        Assert.Equal(0f, world.Time.SceneTime);

        using var log = Log.Capture();
        // An unknown index is refused with false and one logged error, and the running scene
        // stays.
        Assert.False(world.Scenes.Load(7));
        world.Run(1);
        Assert.Equal(2, world.Scenes.CurrentIndex);
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    private sealed class LeavesDebris : Component
    {
        /// <summary>
        /// Creates a new object in the middle of the teardown, when the list of objects to destroy
        /// may already have been drawn up.
        /// </summary>
        protected internal override void OnDestroy() => World.CreateObject("debris");
    }

    [Fact]
    public void Objects_made_while_a_scene_is_torn_down_do_not_leak_into_the_next()
    {
        var world = TestWorld.Create();
        world.Scenes.Register(0, w => w.CreateObject("car").AddComponent<LeavesDebris>());
        world.Scenes.Register(1, w => w.CreateObject("menu"));
        world.Scenes.LoadNow(0);
        world.Run(2);
        // Loading scene 1 destroys the car, whose OnDestroy makes the debris. The debris must be
        // gone too; the object count is checked as well as the roots, so it cannot linger unseen
        // elsewhere.
        world.Scenes.LoadNow(1);
        Assert.Equal("menu", Assert.Single(world.Roots).Name);
        Assert.Equal(1, world.ObjectCount);
    }

    [Fact]
    public void A_scene_that_turns_edge_smoothing_off_does_not_turn_it_off_for_the_next()
    {
        var world = TestWorld.Create();
        world.Scenes.Register(0, w => w.Rendering.Settings.SmoothEdges = false);
        // This builder leaves the setting alone, so the true expected below can only come from a
        // reset made by the switch of scenes.
        world.Scenes.Register(1, w => w.CreateObject("level"));
        world.Scenes.LoadNow(0);
        Assert.False(world.Rendering.Settings.SmoothEdges);
        world.Scenes.LoadNow(1);
        Assert.True(world.Rendering.Settings.SmoothEdges);
    }

    [Fact]
    public void Quality_levels_clamp_and_report_changes()
    {
        var q = TestWorld.Create().Quality;
        var changes = new List<int>();
        // The list records each reported level. Set(0) has to appear in it, so the starting level
        // must not be 0; 99 is clamped to the last level, and repeating it is no change and
        // reports nothing.
        q.Changed += changes.Add;
        q.Set(0);
        q.Set(99);
        q.Set(99);
        Assert.Equal(q.Names.Count - 1, q.Current);
        Assert.Equal([0, q.Names.Count - 1], changes);
        Assert.Equal(q.Names[q.Current], q.CurrentName);
    }
}
