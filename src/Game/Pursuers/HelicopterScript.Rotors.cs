using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public partial class HelicopterScript
{
    public const float MainRotorDegreesPerSecond = 1300f;
    public const float TailRotorDegreesPerSecond = 2200f;

    /// <summary>The rotors the template hangs on the helicopter; they spin about their own axes.</summary>
    [NonTuned] public SceneObject? mainRotor;
    [NonTuned] public SceneObject? tailRotor;

    public void SpinRotors(float dt)
    {
        // The wreck's rotor stays where it stopped.
        if (exploded) return;
        if (mainRotor != null) mainRotor.Transform.Rotate(new Vector3(0f, MainRotorDegreesPerSecond * dt, 0f));
        if (tailRotor != null) tailRotor.Transform.Rotate(new Vector3(TailRotorDegreesPerSecond * dt, 0f, 0f));
    }
}
