using GetawayGrid.Engine;

namespace GetawayGrid.Samples;

/// <summary>The engine demo scenes, at indices the game leaves free.</summary>
public static class SampleScenes
{
    public static void Register(SceneLoader scenes)
    {
        scenes.Register(PhysicsDemoScene.Index, PhysicsDemoScene.Build);
        scenes.Register(91, UiDemoScene.Build);
    }
}
