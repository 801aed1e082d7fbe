using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The chase camera: eases its yaw towards the run's heading and its position towards a point
/// behind (or ahead of) the car. Road-centred mode keeps the camera on the road's axis so lane
/// changes don't swing the view; trail mode follows the car exactly.
/// </summary>
public sealed class FollowPlayer : Component
{
    /// <summary>Distance from the car to the target point along the heading; negative is behind.</summary>
    public float offset = -9f;
    /// <summary>Easing rate per second, for rotation and position alike.</summary>
    public float speed = 5f;
    public bool isTrailMode;

    [NonTuned] public PlayerScript? play;
    [NonTuned] public GameControllerScript? game;

    protected override void OnStart()
    {
        play = FindWithTag("Player")?.GetComponent<PlayerScript>();
        game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
    }

    protected override void OnFrame()
    {
        if (!play.IsAlive() || !game.IsAlive()) return;
        float t = Math.Clamp(speed * Time.DeltaTime, 0f, 1f);
        var tr = Transform;
        Direction heading = PlayerScript.currentDirection;

        float pitch = tr.EulerAngles.X;
        Quaternion goal = MathUtil.Euler(pitch, (float)heading, 0f);
        tr.Rotation = Quaternion.Lerp(tr.Rotation, goal, t);

        Vector3 cam = tr.Position;
        // Where the car is drawn this frame (between its last two physics steps), so the two move
        // together on screen instead of the car shuffling against the view.
        Vector3 car = play.rbody.IsAlive() ? play.rbody.DrawPosition : play.Transform.Position;
        Vector3 target;
        if (isTrailMode)
        {
            target = car - GameControllerScript.dirToVector(heading) * -offset + new Vector3(0f, cam.Y, 0f);
        }
        else
        {
            Vector3 end = game.latestChunkPosEnd;
            switch (heading)
            {
                case Direction.North: target = new Vector3(end.X, cam.Y, car.Z + offset); break;
                case Direction.East: target = new Vector3(car.X + offset, cam.Y, end.Z); break;
                case Direction.South: target = new Vector3(end.X, cam.Y, car.Z - offset); break;
                case Direction.West: target = new Vector3(car.X - offset, cam.Y, end.Z); break;
                default:
                    tr.Position = Vector3.Zero;
                    return;
            }
        }
        tr.Position = Vector3.Lerp(cam, target, t);
    }
}
