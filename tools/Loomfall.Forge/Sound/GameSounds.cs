using static Loomfall.Forge.Sound.Synth;

namespace Loomfall.Forge.Sound;

/// <summary>
/// The game's sounds, by file name: soft card slides and taps from filtered noise, a chime per completed row that
/// rises from the first row to the fourth, a short fanfare for the win. All are brought to one short-term level.
/// </summary>
public static class GameSounds
{
    /// <summary>Short-term level every sound is brought to, in dBFS: well under full scale, so nothing is harsh.</summary>
    public const double Level = -16;

    /// <summary>The sound-pool files in their loading order, then the engine's deal clip.</summary>
    public static IReadOnlyList<(string File, Func<float[]> Make)> All { get; } =
    [
        ("error.ogg", Error),
        ("flip_card.mp3", FlipCard),
        ("finish_1.mp3", () => Finish(0)),
        ("finish_2.mp3", () => Finish(1)),
        ("finish_3.mp3", () => Finish(2)),
        ("finish_4.mp3", () => Finish(3)),
        ("move_1.mp3", () => Move(0)),
        ("move_2.mp3", () => Move(1)),
        ("move_3.mp3", () => Move(2)),
        ("move_4.mp3", () => Move(3)),
        ("move_right.mp3", MoveRight),
        ("dead_game.mp3", DeadGame),
        ("deal.mp3", Deal),
        ("hint.mp3", Hint),
        ("shuffle.mp3", Shuffle),
        ("win.mp3", Win),
        ("clip_deal.ogg", DealClip),
    ];

    public static float[] Make(string file) => Normalise(All.Single(s => s.File == file).Make(), Level);

    /// <summary>One card sliding over felt and settling: band-passed noise under a hump, then a soft tap.</summary>
    public static float[] Slide(Random random, double length, double centre, double tapGain)
    {
        float[] sound = Buffer(length + 0.06);
        float[] hiss = Hump(BandPass(Noise(length, random), centre, 0.7), 0.3);
        LowPass(hiss, 7000);
        Mix(sound, hiss, 0);
        float[] tap = Envelope(LowPass(Noise(0.03, random), 1800), 0.001, 0.006);
        float[] thump = Envelope(Tone(0.05, 190, 150), 0.001, 0.012);
        Mix(sound, tap, length * 0.85, (float)(0.9 * tapGain));
        Mix(sound, thump, length * 0.85, (float)(0.5 * tapGain));
        Soften(sound, 6000);
        Fade(sound, 0.002, 0.01);
        return sound;
    }

    /// <summary>A steep low-pass (two passes): noise keeps no hiss above <paramref name="cutoff"/>, so nothing sounds harsh.</summary>
    private static float[] Soften(float[] sound, double cutoff) => LowPass(LowPass(sound, cutoff), cutoff);

    private static float[] Move(int variant)
    {
        // Four takes of the same gesture, each a little different in length and colour.
        double[] lengths = [0.11, 0.13, 0.10, 0.12];
        double[] centres = [2600, 3200, 2900, 2300];
        return Slide(new Random(100 + variant), lengths[variant], centres[variant], 1.0);
    }

    private static float[] Deal() => Slide(new Random(200), 0.09, 3400, 0.7);

    /// <summary>The opening deal: a run of 28 quick deals, a touch uneven as from a hand.</summary>
    private static float[] DealClip()
    {
        var random = new Random(300);
        float[] sound = Buffer(28 * 0.055 + 0.3);
        double t = 0;
        for (int k = 0; k < 28; k++)
        {
            float[] card = Slide(random, 0.07 + (random.NextDouble() * 0.02), 2800 + (random.NextDouble() * 900), 0.6);
            Mix(sound, card, t, 0.8f + (float)(random.NextDouble() * 0.2));
            t += 0.05 + (random.NextDouble() * 0.01);
        }

        return sound;
    }

    /// <summary>Undo: the card lifted back, a quick reversed swish ending in a light flick.</summary>
    private static float[] FlipCard()
    {
        var random = new Random(400);
        float[] sound = Buffer(0.16);
        float[] swish = Hump(BandPass(Noise(0.1, random), 4200, 0.9), 0.7);
        Mix(sound, swish, 0);
        float[] flick = Envelope(BandPass(Noise(0.03, random), 2200, 1.2), 0.001, 0.005);
        Mix(sound, flick, 0.085, 0.8f);
        return Soften(sound, 7000);
    }

    /// <summary>A refused drop: two soft low notes falling, round and short, never a buzz.</summary>
    private static float[] Error()
    {
        float[] sound = Buffer(0.32);
        Mix(sound, Envelope(Tone(0.14, 330, 320), 0.005, 0.05), 0);
        Mix(sound, Envelope(Tone(0.2, 262, 250), 0.005, 0.07), 0.11);
        Mix(sound, Envelope(Tone(0.2, 524, 500), 0.005, 0.04), 0.11, 0.15f);
        return LowPass(sound, 2500);
    }

    /// <summary>Row complete: a bright bell chord that climbs a step for each row completed in the game.</summary>
    private static float[] Finish(int row)
    {
        double[] roots = [523.25, 587.33, 659.26, 783.99]; // C5, D5, E5, G5
        double root = roots[row];
        float[] sound = Buffer(1.1);
        Mix(sound, Bell(root, 1.0, 0.9), 0, 0.7f);
        Mix(sound, Bell(root * 1.25, 0.95, 0.8), 0.06, 0.5f);
        Mix(sound, Bell(root * 1.5, 0.9, 0.8), 0.12, 0.5f);
        Mix(sound, Bell(root * 2, 0.85, 0.6), 0.18, 0.35f);
        return LowPass(sound, 9000);
    }

    /// <summary>A run locked into place: a quick rising shimmer of three small bells.</summary>
    private static float[] MoveRight()
    {
        float[] sound = Buffer(0.6);
        double[] notes = [1046.5, 1318.5, 1568.0];
        for (int k = 0; k < notes.Length; k++)
        {
            Mix(sound, Bell(notes[k], 0.45, 0.5), k * 0.045, 0.45f);
        }

        var random = new Random(500);
        Mix(sound, Hump(HighPass(Noise(0.25, random), 5000), 0.2), 0, 0.05f);
        return LowPass(sound, 9000);
    }

    /// <summary>No move left: a mellow falling minor third, unhurried.</summary>
    private static float[] DeadGame()
    {
        float[] sound = Buffer(0.9);
        Mix(sound, Envelope(Horn(392.0, 0.35), 0.02, 0.2), 0, 0.6f);
        Mix(sound, Envelope(Horn(329.6, 0.55), 0.02, 0.3), 0.3, 0.6f);
        return LowPass(sound, 3000);
    }

    /// <summary>A hint: two light bell notes going up, like a tap on the shoulder.</summary>
    private static float[] Hint()
    {
        float[] sound = Buffer(0.55);
        Mix(sound, Bell(659.26, 0.4, 0.5), 0, 0.6f);
        Mix(sound, Bell(987.77, 0.45, 0.5), 0.1, 0.6f);
        return LowPass(sound, 8000);
    }

    /// <summary>The reshuffle: a riffle, a quickening train of small card flicks.</summary>
    private static float[] Shuffle()
    {
        var random = new Random(600);
        float[] sound = Buffer(0.8);
        double t = 0.02, gap = 0.04;
        while (t < 0.65)
        {
            float[] flick = Envelope(BandPass(Noise(0.03, random), 2600 + (random.NextDouble() * 1500), 1.0), 0.001, 0.007);
            Mix(sound, flick, t, 0.7f + (float)(random.NextDouble() * 0.3));
            t += gap;
            gap = Math.Max(0.016, gap * 0.93);
        }

        Mix(sound, Slide(random, 0.1, 2500, 0.8), 0.66, 0.8f);
        return Soften(sound, 6000);
    }

    /// <summary>The win: a short rising fanfare on soft horns, closing on a held chord with a bell on top.</summary>
    private static float[] Win()
    {
        float[] sound = Buffer(1.9);
        (double F, double At, double Len)[] notes =
        [
            (523.25, 0.0, 0.16),
            (659.26, 0.14, 0.16),
            (783.99, 0.28, 0.16),
            (1046.5, 0.42, 1.1),
        ];
        foreach (var (f, at, len) in notes)
        {
            Mix(sound, Horn(f, len), at, 0.5f);
        }

        Mix(sound, Horn(659.26, 1.1), 0.42, 0.3f);
        Mix(sound, Horn(783.99, 1.1), 0.42, 0.3f);
        Mix(sound, Bell(2093.0, 1.3, 0.4), 0.42, 0.25f);
        LowPass(sound, 6000);
        Fade(sound, 0.002, 0.3);
        return sound;
    }
}
