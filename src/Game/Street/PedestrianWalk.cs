using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Where a pedestrian stands once placed: a step out from the road's edge onto the kerb, so cars in
/// the outer lanes pass them and only a car drifting to the kerb clips them. Walkers stroll slowly up
/// and down a short stretch of pavement until they are hit; only the figure moves (its object's
/// volume covers the stretch), so the street's static colliders stay still. The stroll follows scaled
/// time, so it looks the same at any frame rate.
/// </summary>
public sealed partial class PedestrianWalk : Component
{
    /// <summary>The child a walker moves along the pavement; the figure that falls over hangs below it.</summary>
    public const string StrollName = "Stroll";

    /// <summary>How far beyond the road's edge the pedestrian stands.</summary>
    public float kerbStep = 0.8f;
    public bool walks;
    public float walkSpeed = 0.6f;
    /// <summary>How far either way from its spot a walker strolls.</summary>
    public float walkRange = 1.2f;

    /// <summary>How far either way from its slot's spot along the kerb a pedestrian stands, so neighbours do not stand inside one another.</summary>
    public const float SpotSpread = 2.4f;

    private static readonly Quaternion Back = MathUtil.Yaw(180f);

    private GameControllerScript? _game;
    private PedestrianScript? _pedestrian;
    private Transform? _stroll;
    private Vector3 _strollHome;
    private Vector3 _lastSet;
    private bool _placed;
    private float _walkStartedAt;
    private float _phase;

    protected override void OnStart()
    {
        _game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
        _pedestrian = GetComponent<PedestrianScript>();
        _stroll = Transform.Find(StrollName);
        if (_stroll != null) _strollHome = _stroll.LocalPosition;
        Settle();
    }

    protected override void OnFrame()
    {
        // The run controller moved it (a reuse further up the road): take the new spot.
        if (!_placed || Transform.Position != _lastSet) Settle();
        if (!walks || _stroll == null || _pedestrian == null || !_pedestrian.isAlive) return;

        // Up and down the stretch, turning round at each end.
        float period = 4f * walkRange / MathF.Max(walkSpeed, 0.01f);
        float t = ((Time.SceneTime - _walkStartedAt) / period + _phase) % 1f;
        float tri = t < 0.5f ? 4f * t - 1f : 3f - 4f * t;
        _stroll.LocalPosition = _strollHome + new Vector3(0f, 0f, tri * walkRange);
        _stroll.LocalRotation = t < 0.5f ? Quaternion.Identity : Back;
    }

    /// <summary>The one random draw of a pedestrian's making: where along the kerb it stands.</summary>
    public static float DrawSpotAlong(GameRandom random) => random.Range(-SpotSpread, SpotSpread);

    /// <summary>
    /// Stands the figure and its volume at a spot along the kerb, as the template's build does, and
    /// takes the spot again from the road: for a body back from the pool.
    /// </summary>
    public void StandAlong(float along)
    {
        _stroll ??= Transform.Find(StrollName);
        if (_stroll != null)
        {
            _strollHome = new Vector3(0f, 0f, along);
            _stroll.LocalPosition = _strollHome;
            _stroll.LocalRotation = Quaternion.Identity;
        }
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Center = new Vector3(box.Center.X, box.Center.Y, along);
        _placed = false;
    }

    /// <summary>
    /// Shows or hides the figure: hidden while parked, with its stroll and its animation switched off,
    /// so that parked bodies cost no frame time.
    /// </summary>
    public void SetShown(bool shown)
    {
        if (_renderers == null)
        {
            var found = new List<MeshRenderer>();
            SceneObject.GetComponentsInChildren(found, includeInactive: true);
            _renderers = found.ToArray();
        }
        for (int i = 0; i < _renderers.Length; i++) _renderers[i].Enabled = shown;
        var anim = GetComponent<Animator>();
        if (anim != null) anim.Enabled = shown;
        Enabled = shown;
    }

    private MeshRenderer[]? _renderers;

    private void Settle()
    {
        _placed = true;
        Vector3 pos = Transform.Position;
        var game = _game;
        if (game.IsAlive())
        {
            // Outwards is away from the road's centre line, on whichever side it was placed.
            Direction right = GameControllerScript.dirAfterTurn(PlayerScript.currentDirection, false);
            float side = GameControllerScript.differenceAlongDirection(pos, game.latestChunkPosEnd, right);
            // Only a spot at the road's edge counts; anything else (a turn in between) stays as placed.
            if (MathF.Abs(MathF.Abs(side) - game.roadWidth) < 0.5f)
                pos += GameControllerScript.dirToVector(right) * (MathF.Sign(side) * kerbStep);
        }
        _walkStartedAt = Time.SceneTime;
        // Where along its stroll a walker starts comes from its spot, leaving the game's random draws as they were.
        _phase = MathF.Abs(pos.X * 0.37f + pos.Z * 0.23f) % 1f;
        Transform.Position = pos;
        _lastSet = pos;
    }
}
