using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>What makes a standing figure a pedestrian: the fall-over on "Die", a voice, and a spot at the kerb (some stroll).</summary>
public static class PedestrianKit
{
    // One state machine per gait serves every pedestrian.
    private static readonly AnimatorController Standing = AnimatorController.FallOver(BodyPath);
    private static readonly AnimatorController Walking = AnimatorController.FallOver(BodyPath, walk: true);

    public const string StrollName = PedestrianWalk.StrollName;
    /// <summary>The child below the stroll that carries the figure's mesh and falls over.</summary>
    public const string FigureName = "Figure";
    public const string BodyPath = StrollName + "/" + FigureName;
    /// <summary>How far either way from its spot a walker strolls.</summary>
    public const float WalkRange = 1.2f;

    /// <summary>
    /// Pedestrians' own collision layer, which ignores itself: neighbours at one spot overlap, and
    /// those pairs would otherwise be looked at in every physics step for nothing.
    /// </summary>
    public const int Layer = 12;

    public static void Equip(SceneObject root, bool walks)
    {
        root.Layer = Layer;
        root.World.Physics.IgnoreLayerCollision(Layer, Layer);
        root.AddComponent<Animator>().Controller = walks ? Walking : Standing;
        // One line per hit, spoken once: no queue of its own to start, and nothing loops.
        var voice = VoiceLines.AddSpeaker(root, VoiceLines.Pedestrian);
        voice.autoPlayQueue = false;
        voice.loopLast = false;
        var walk = root.AddComponent<PedestrianWalk>();
        walk.walks = walks;
        walk.walkRange = WalkRange;
    }
}
