/*
 * Builds the gunshots and gun-handling sounds sample by sample as mono float arrays, which
 * SoundBank turns into cached clips. The shots share one path: a Gun record of settings goes
 * through Shot, which layers crack, blast and thump, drives them, adds optional mechanical parts,
 * then echo, reverb and a closing filter. The handling sounds instead place Click, Slide and Thump
 * events on a timeline and end in FinishWithRoom. Nothing mutable is shared between calls: each
 * builds its own buffer and a generator with a fixed seed, so the same call gives the same
 * samples. Within one sound the layers draw from that generator in turn, so adding, removing or
 * reordering random layers also changes the later ones.
 */
using System.Runtime.CompilerServices;
using static GetawayGrid.Game.Audio.Synth;

namespace GetawayGrid.Game.Audio;

/// <summary>Gunshots and the mechanical sounds of handling the guns.</summary>
internal static class WeaponSounds
{
    /// <summary>
    /// Settings for one gun in Shot. Lengths, decays, sweeps and delays are in seconds, and the Hz
    /// values are those of an unshifted shot. A MechGain of 0 or a false Casing skips that layer
    /// along with its random draws.
    /// </summary>
    private readonly record struct Gun(
        float Length,
        float CrackGain, float CrackDecay, float CrackHz,
        float BodyGain, float BodyFrom, float BodyTo, float BodySweep, float BodyDecay,
        float ThumpGain, float ThumpFrom, float ThumpTo, float ThumpDecay,
        float Drive, float EchoDelay, float EchoGain, float RoomSize, float RoomFeedback, float RoomWet,
        float ToneHz, float MechGain, bool Casing);

    private static readonly Gun Pistol = new(
        Length: 0.75f,
        CrackGain: 0.9f, CrackDecay: 0.0035f, CrackHz: 2500f,
        BodyGain: 1.6f, BodyFrom: 6500f, BodyTo: 700f, BodySweep: 0.025f, BodyDecay: 0.045f,
        ThumpGain: 0.9f, ThumpFrom: 190f, ThumpTo: 75f, ThumpDecay: 0.045f,
        Drive: 1.3f, EchoDelay: 0.095f, EchoGain: 0.22f, RoomSize: 0.9f, RoomFeedback: 0.8f, RoomWet: 0.22f,
        ToneHz: 12000f, MechGain: 0.18f, Casing: true);

    private static readonly Gun Rifle = new(
        Length: 1.0f,
        CrackGain: 1.3f, CrackDecay: 0.0025f, CrackHz: 3500f,
        BodyGain: 1.8f, BodyFrom: 8000f, BodyTo: 600f, BodySweep: 0.03f, BodyDecay: 0.06f,
        ThumpGain: 1.0f, ThumpFrom: 170f, ThumpTo: 60f, ThumpDecay: 0.06f,
        Drive: 1.5f, EchoDelay: 0.12f, EchoGain: 0.28f, RoomSize: 1.1f, RoomFeedback: 0.83f, RoomWet: 0.26f,
        ToneHz: 14000f, MechGain: 0.12f, Casing: true);

    /// <summary>
    /// No mechanism or casing layer here: the pump action is a clip of its own, ShotgunRack.
    /// </summary>
    private static readonly Gun Shotgun = new(
        Length: 1.25f,
        CrackGain: 0.8f, CrackDecay: 0.004f, CrackHz: 1800f,
        BodyGain: 2.2f, BodyFrom: 5000f, BodyTo: 350f, BodySweep: 0.05f, BodyDecay: 0.11f,
        ThumpGain: 1.6f, ThumpFrom: 140f, ThumpTo: 45f, ThumpDecay: 0.11f,
        Drive: 1.4f, EchoDelay: 0.14f, EchoGain: 0.3f, RoomSize: 1.25f, RoomFeedback: 0.85f, RoomWet: 0.3f,
        ToneHz: 10000f, MechGain: 0f, Casing: false);

    // The pursuers' guns, heard from a little way off: duller, more room.
    private static readonly Gun Police = new(
        Length: 0.9f,
        CrackGain: 0.5f, CrackDecay: 0.004f, CrackHz: 2000f,
        BodyGain: 1.7f, BodyFrom: 4500f, BodyTo: 550f, BodySweep: 0.03f, BodyDecay: 0.05f,
        ThumpGain: 0.8f, ThumpFrom: 170f, ThumpTo: 70f, ThumpDecay: 0.05f,
        Drive: 1.2f, EchoDelay: 0.11f, EchoGain: 0.32f, RoomSize: 1.15f, RoomFeedback: 0.84f, RoomWet: 0.38f,
        ToneHz: 4200f, MechGain: 0f, Casing: false);

    /// <summary>
    /// The seed bases lie 100 apart, so the guns' takes draw from different seeds: 100 to 102 here,
    /// 200 to 202 for the rifle.
    /// </summary>
    public static float[] PistolShot(int variant) => Shot(Pistol, 100 + variant, variant);
    public static float[] RifleShot(int variant) => Shot(Rifle, 200 + variant, variant);
    public static float[] ShotgunBlast(int variant) => Shot(Shotgun, 300 + variant, variant);
    public static float[] PoliceShot(int variant) => Shot(Police, 400 + variant, variant);

    /// <summary>
    /// Mixes one shot in a fixed order, since each stage works on the sum of those before it.
    /// Variants 0, 1 and 2 centre on pitches 0.955, 1 and 1.045, and the random shift of at most
    /// 0.015 is too small to make them overlap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Shot(in Gun g, int seed, int variant)
    {
        var rng = new SynthRandom((ulong)seed);
        // each variant is a touch higher or lower so repeated shots don't sound machine-made
        float pitch = 1f + (variant - 1) * 0.045f + rng.Range(-0.015f, 0.015f);
        // Length covers the whole clip, tails included: echo or reverb still sounding at the end
        // is cut, under the closing fade.
        var dry = new float[Samples(g.Length)];

        // supersonic crack: very short, bright
        var hp = new Svf();
        hp.Set(g.CrackHz * pitch, 0.7f);
        // The crack runs for eight decay times, 28 ms for the pistol. The loop also stops at the
        // buffer's end, in case Length is shorter than that.
        int crackN = Samples(g.CrackDecay * 8f);
        for (int i = 0; i < crackN && i < dry.Length; i++)
            dry[i] += hp.Hp(rng.Noise()) * Env(i * Dt, 0.0002f, g.CrackDecay) * g.CrackGain;

        // muzzle blast: noise whose brightness falls quickly
        NoiseBurst(dry, 0, ref rng, g.BodyDecay * 7f, 0.0006f, g.BodyDecay,
            g.BodyFrom * pitch, g.BodyTo * pitch, g.BodySweep, 0.9f, g.BodyGain, lowPass: true);
        // chest thump
        Thump(dry, 0, g.ThumpDecay * 6f, g.ThumpFrom * pitch, g.ThumpTo * pitch, 0.012f, 0.0008f, g.ThumpDecay, g.ThumpGain);

        // Crack, blast and thump are driven together as one sound. The mechanism and casing are
        // added afterwards, so Drive doesn't alter them.
        for (int i = 0; i < dry.Length; i++) dry[i] = Soft(dry[i] * g.Drive);

        if (g.MechGain > 0f)
        {
            // the slide or bolt cycling just after the blast
            int at = Samples(0.045f + rng.Range(0f, 0.01f));
            Modes(dry, at, [2300f * pitch, 3900f * pitch, 6100f * pitch], [0.012f, 0.008f, 0.005f], g.MechGain, 0.06f);
        }
        if (g.Casing)
        {
            // brass casing landing on tarmac
            int at = Samples(0.36f + rng.Range(0f, 0.08f));
            // The casing's frequency is drawn without the shot's pitch. Its second, quieter strike
            // comes 70 ms after the first, at 0.51 s at the latest, which still fits the pistol's
            // 0.75 s.
            float f = rng.Range(4200f, 5200f);
            Modes(dry, at, [f, f * 1.53f, f * 2.31f], [0.018f, 0.012f, 0.008f], 0.025f, 0.1f);
            Modes(dry, at + Samples(0.07f), [f * 1.04f, f * 1.6f], [0.012f, 0.008f], 0.012f, 0.06f);
        }

        // Echo and room both take the dry signal and add into this separate buffer, so the reverb
        // isn't fed the echo.
        var wet = new float[dry.Length];
        // a slap back off the buildings, then the street's reverb
        var echo = new Echo(Samples(g.EchoDelay * rng.Range(0.92f, 1.08f)), 0.22f, 1800f);
        echo.AddWet(dry, wet, g.EchoGain);
        var room = new Reverb(g.RoomSize, g.RoomFeedback, 0.5f);
        room.AddWet(dry, wet, g.RoomWet);

        // The filter runs over dry and wet together, so a low ToneHz dulls the room as well as the
        // shot: 4200 for Police against 14000 for Rifle.
        var tone = new Svf();
        tone.Set(g.ToneHz, 0.6f);
        for (int i = 0; i < dry.Length; i++) dry[i] = tone.Lp(dry[i] + wet[i]);
        return FinishOneShot(dry, -1.2f, fadeIn: 0.0004f, fadeOut: 0.08f);
    }

    /// <summary>A hard, short mechanical click: struck modes over a breath of noise.</summary>
    private static void Click(float[] dst, int at, ref SynthRandom rng, float hz, float gain, float decay = 0.012f)
    {
        // The higher modes die away sooner: with the default decay they last 12, 8.4, 6 and 4.2
        // ms. The noise below keeps its length and colour whatever hz and decay are.
        Modes(dst, at, [hz, hz * 1.62f, hz * 2.43f, hz * 3.11f], [decay, decay * 0.7f, decay * 0.5f, decay * 0.35f], gain, decay * 8f);
        NoiseBurst(dst, at, ref rng, 0.02f, 0.0002f, 0.0025f, 6000f, 3000f, 0.005f, 0.8f, gain * 0.9f);
    }

    /// <summary>Sliding metal on metal: band-passed noise that swells and fades.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Slide(float[] dst, int at, ref SynthRandom rng, float seconds, float hz, float gain)
    {
        // Two random numbers are drawn per sample, so changing the duration also changes the noise
        // of every later layer in the same sound.
        int n = Samples(seconds);
        var f = new Svf();
        f.Set(hz, 1.4f);
        for (int i = 0; i < n; i++)
        {
            int j = at + i;
            // A slide that runs past the buffer is cut short; at must not be negative.
            if (j >= dst.Length) break;
            // x goes from 0 towards 1, so the sine starts at silence, peaks halfway and returns
            // close to zero, leaving no click at either end.
            float x = (float)i / n;
            float grit = 0.6f + 0.4f * rng.Float();
            dst[j] += f.Bp(rng.Noise()) * MathF.Sin(MathF.PI * x) * grit * gain;
        }
    }

    public static float[] Reload()
    {
        var rng = new SynthRandom(501);
        var b = new float[Samples(1.15f)];
        // magazine release and the magazine sliding out
        Click(b, Samples(0.04f), ref rng, 2100f, 0.55f);
        // Lasts until 0.23 s, so the click at 0.21 s lands on its fading end.
        Slide(b, Samples(0.07f), ref rng, 0.16f, 1600f, 0.35f);
        Click(b, Samples(0.21f), ref rng, 1500f, 0.25f, 0.02f);
        // the fresh magazine going home: a thunk and a latch
        Slide(b, Samples(0.46f), ref rng, 0.1f, 1300f, 0.3f);
        // The slide before it runs from 0.46 to 0.56 s, so thump and click strike just as it ends.
        // Move these times together.
        Thump(b, Samples(0.56f), 0.12f, 240f, 140f, 0.01f, 0.0008f, 0.025f, 0.6f);
        Click(b, Samples(0.56f), ref rng, 950f, 0.55f, 0.03f);
        Click(b, Samples(0.6f), ref rng, 2700f, 0.35f);
        // slide released forward
        Slide(b, Samples(0.8f), ref rng, 0.05f, 2200f, 0.25f);
        Thump(b, Samples(0.86f), 0.1f, 300f, 180f, 0.008f, 0.0005f, 0.02f, 0.4f);
        Click(b, Samples(0.86f), ref rng, 1700f, 0.8f, 0.022f);
        return FinishWithRoom(b, -3f, 0.5f, 0.3f);
    }

    public static float[] ShotgunRack()
    {
        var rng = new SynthRandom(502);
        var b = new float[Samples(0.6f)];
        // pump back
        Slide(b, 0, ref rng, 0.09f, 1100f, 0.35f);
        // Strikes 5 ms before the slide's end at 0.09 s; the forward stroke overlaps by the same
        // amount.
        Thump(b, Samples(0.085f), 0.12f, 200f, 120f, 0.01f, 0.0006f, 0.03f, 0.6f);
        Click(b, Samples(0.085f), ref rng, 780f, 0.7f, 0.04f);
        // and forward, harder
        Slide(b, Samples(0.16f), ref rng, 0.07f, 1300f, 0.35f);
        Thump(b, Samples(0.225f), 0.12f, 230f, 130f, 0.01f, 0.0006f, 0.03f, 0.7f);
        Click(b, Samples(0.225f), ref rng, 1050f, 0.9f, 0.045f);
        return FinishWithRoom(b, -2f, 0.5f, 0.35f);
    }

    public static float[] EmptyClick()
    {
        var rng = new SynthRandom(503);
        var b = new float[Samples(0.16f)];
        // The 4 ms start keeps the strike clear of the 0.5 ms fade-in in FinishWithRoom.
        Click(b, Samples(0.004f), ref rng, 2600f, 0.6f, 0.01f);
        Thump(b, Samples(0.004f), 0.05f, 420f, 300f, 0.005f, 0.0005f, 0.01f, 0.25f);
        return FinishWithRoom(b, -6f, 0.4f, 0.2f);
    }

    public static float[] WeaponSwitch()
    {
        var rng = new SynthRandom(504);
        var b = new float[Samples(0.4f)];
        // hand on the gun, then two catches
        NoiseBurst(b, 0, ref rng, 0.16f, 0.03f, 0.04f, 1800f, 900f, 0.08f, 0.7f, 0.25f);
        Click(b, Samples(0.11f), ref rng, 1800f, 0.5f, 0.015f);
        Click(b, Samples(0.23f), ref rng, 2400f, 0.6f, 0.014f);
        return FinishWithRoom(b, -4f, 0.45f, 0.25f);
    }

    /// <summary>Adds a small close room (the car's cabin) and finishes the one-shot.</summary>
    internal static float[] FinishWithRoom(float[] b, float peakDb, float size, float wet)
    {
        // The reverb is collected apart and then added to b in place, so the caller's buffer is
        // changed.
        var w = new float[b.Length];
        new Reverb(size, 0.7f, 0.5f).AddWet(b, w, wet);
        for (int i = 0; i < b.Length; i++) b[i] += w[i];
        return FinishOneShot(b, peakDb, fadeIn: 0.0005f, fadeOut: 0.03f);
    }
}
