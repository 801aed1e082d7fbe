/*
 * Configures particle systems for the game's effects from fixed sets of values. AddParticles
 * creates the component on an object and hands it to Apply, which can also be called on an
 * existing system to overwrite its settings. Explosion, sparks and muzzle flash do not loop and
 * emit through bursts alone, while fire and smoke loop at a steady rate with no bursts. The curves
 * and gradients run over a particle's life from 0 to 1.
 */
using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Each value needs its own case in Apply; a value without one leaves the system's settings
/// untouched and raises no error.
/// </summary>
public enum ParticlePreset { Explosion, Fire, Smoke, Sparks, MuzzleFlash }

/// <summary>Ready-made looks for the game's effects; each sets every emission and look setting.</summary>
public static class ParticlePresets
{
    /// <summary>Adds a particle system with a preset to an object.</summary>
    public static ParticleSystem AddParticles(this SceneObject obj, ParticlePreset preset)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Apply(preset);
        return ps;
    }

    public static void Apply(this ParticleSystem ps, ParticlePreset preset)
    {
        switch (preset)
        {
            case ParticlePreset.Explosion:
                // A ball of fire that swells, then darkens as it rises and fades.
                ps.Duration = 0.3f; ps.Looping = false; ps.EmissionRate = 0f;
                // With the emission rate at 0, these bursts are the only source: 40 + 16 = 56
                // particles, well under the cap of 120.
                ps.Bursts = [new(0f, 40), new(0.08f, 16)];
                ps.Shape = EmitShape.Sphere; ps.ShapeRadius = 0.6f;
                ps.StartLifetime = new(0.5f, 1.1f); ps.StartSpeed = new(2.5f, 7.5f); ps.StartSize = new(1.1f, 2.2f);
                ps.StartColorA = new Color(1f, 0.95f, 0.7f); ps.StartColorB = new Color(1f, 0.7f, 0.3f);
                // Swells quickly, then slowly: the curve climbs from 0.6 to 1.3 in the first
                // quarter of life and needs the rest to reach 1.9.
                ps.SizeOverLife = new Curve((0f, 0.6f), (0.25f, 1.3f), (1f, 1.9f));
                // Colour and alpha use different key times, so darkening and fading run
                // independently. At 0.75 of life alpha is 0.4, halfway from 0.8 to 0, while the
                // colour is still moving from deep red to near black.
                ps.ColorOverLife = new Gradient(
                    [new(0f, new Color(1f, 1f, 0.85f)), new(0.25f, new Color(1f, 0.6f, 0.15f)), new(0.6f, new Color(0.7f, 0.18f, 0.05f)), new(1f, new Color(0.15f, 0.1f, 0.1f))],
                    [new(0f, 1f), new(0.5f, 0.8f), new(1f, 0f)]);
                ps.GravityModifier = -0.12f; ps.Drag = 0.06f;
                ps.Blend = ParticleBlend.Additive; ps.StretchSeconds = 0f;
                ps.MaxParticles = 120;
                break;
            case ParticlePreset.Fire:
                // The empty burst list matters when the system held another preset before, since
                // its bursts would otherwise remain. At a rate of 45 and lifetimes up to 0.9,
                // about 40 particles live at once, so the cap of 120 leaves room.
                ps.Duration = 1f; ps.Looping = true; ps.EmissionRate = 45f; ps.Bursts = [];
                ps.Shape = EmitShape.Cone; ps.ConeAngle = 12f; ps.ShapeRadius = 0.35f;
                ps.StartLifetime = new(0.45f, 0.9f); ps.StartSpeed = new(1.4f, 2.8f); ps.StartSize = new(0.6f, 1.1f);
                ps.StartColorA = new Color(1f, 0.9f, 0.5f); ps.StartColorB = new Color(1f, 0.6f, 0.2f);
                ps.SizeOverLife = new Curve((0f, 0.7f), (0.3f, 1f), (1f, 0.2f));
                // Alpha starts at 0.2 and peaks at 0.15 of life, so new flames fade in rather than
                // pop, and it ends at 0 so they do not vanish abruptly.
                ps.ColorOverLife = new Gradient(
                    [new(0f, new Color(1f, 0.95f, 0.6f)), new(0.4f, new Color(1f, 0.5f, 0.1f)), new(1f, new Color(0.6f, 0.1f, 0.05f))],
                    [new(0f, 0.2f), new(0.15f, 0.95f), new(0.7f, 0.6f), new(1f, 0f)]);
                ps.GravityModifier = -0.1f; ps.Drag = 1f;
                ps.Blend = ParticleBlend.Additive; ps.StretchSeconds = 0f;
                ps.MaxParticles = 120;
                break;
            case ParticlePreset.Smoke:
                ps.Duration = 1f; ps.Looping = true; ps.EmissionRate = 10f; ps.Bursts = [];
                ps.Shape = EmitShape.Cone; ps.ConeAngle = 18f; ps.ShapeRadius = 0.4f;
                // Long lifetimes make up for the low rate: 10 times at most 3.6 keeps about 36
                // puffs alive, under the cap of 80.
                ps.StartLifetime = new(2.2f, 3.6f); ps.StartSpeed = new(0.8f, 1.6f); ps.StartSize = new(0.9f, 1.4f);
                ps.StartColorA = new Color(0.3f, 0.3f, 0.32f); ps.StartColorB = new Color(0.45f, 0.45f, 0.47f);
                ps.SizeOverLife = new Curve((0f, 0.6f), (1f, 3.2f));
                // Alpha rises from 0 to only 0.55, so single puffs stay see-through, then falls to
                // 0 as they grow; at 0.56 of life it is 0.275. The near-white colours leave the
                // grey to the start colours.
                ps.ColorOverLife = new Gradient(
                    [new(0f, Color.White), new(1f, new Color(0.8f, 0.8f, 0.82f))],
                    [new(0f, 0f), new(0.12f, 0.55f), new(1f, 0f)]);
                ps.GravityModifier = -0.03f; ps.Drag = 0.6f;
                ps.Blend = ParticleBlend.Alpha; ps.StretchSeconds = 0f;
                ps.MaxParticles = 80;
                break;
            case ParticlePreset.Sparks:
                ps.Duration = 0.2f; ps.Looping = false; ps.EmissionRate = 0f;
                ps.Bursts = [new(0f, 36)];
                ps.Shape = EmitShape.Hemisphere; ps.ShapeRadius = 0.1f;
                ps.StartLifetime = new(0.3f, 0.8f); ps.StartSpeed = new(5f, 13f); ps.StartSize = new(0.06f, 0.12f);
                ps.StartColorA = new Color(1f, 0.95f, 0.7f); ps.StartColorB = new Color(1f, 0.75f, 0.3f);
                ps.SizeOverLife = Curve.Linear(1f, 0.4f);
                // Alpha holds at 1 until 0.7 of life, so sparks cool from white to orange at full
                // strength before fading; at 0.85 alpha is 0.5.
                ps.ColorOverLife = new Gradient(
                    [new(0f, Color.White), new(0.5f, new Color(1f, 0.7f, 0.25f)), new(1f, new Color(1f, 0.3f, 0.05f))],
                    [new(0f, 1f), new(0.7f, 1f), new(1f, 0f)]);
                // Full positive gravity pulls sparks down, where the explosion, fire and smoke use
                // small negative values to rise.
                ps.GravityModifier = 1f; ps.Drag = 0.5f;
                ps.Blend = ParticleBlend.Additive; ps.StretchSeconds = 0.035f;
                ps.MaxParticles = 80;
                break;
            case ParticlePreset.MuzzleFlash:
                // Short, bright and tied to the gun: local space so it stays on a moving barrel.
                ps.Duration = 0.05f; ps.Looping = false; ps.EmissionRate = 0f;
                ps.Bursts = [new(0f, 7)];
                ps.Shape = EmitShape.Cone; ps.ConeAngle = 14f; ps.ShapeRadius = 0f;
                ps.StartLifetime = new(0.05f, 0.09f); ps.StartSpeed = new(2f, 6f); ps.StartSize = new(0.35f, 0.75f);
                ps.StartColorA = new Color(1f, 0.95f, 0.75f); ps.StartColorB = new Color(1f, 0.8f, 0.35f);
                ps.SizeOverLife = Curve.Linear(1f, 0.5f);
                // The two-colour constructor takes alpha from the colours themselves, so the 0 in
                // the second one fades the flash out over its life.
                ps.ColorOverLife = new Gradient(new Color(1f, 1f, 0.9f), new Color(1f, 0.55f, 0.1f, 0f));
                ps.GravityModifier = 0f; ps.Drag = 1f;
                ps.Blend = ParticleBlend.Additive; ps.StretchSeconds = 0f;
                ps.SimulationSpace = ParticleSpace.Local;
                ps.MaxParticles = 24;
                break;
        }
    }
}
