/*
 * Synthesises the game's sounds from code and writes them as WAV files. Generate walks the table
 * of names and functions, and each function allocates a clip of fixed length, mixes flicks,
 * slides, tones or notes into it, and ends with Finish, which filters, fades and scales the
 * result. Layers add to the same buffer and are cut at its end, so a clip's length also decides
 * how much of a ringing tail survives. Noise comes from fixed seeds, and reordering calls that
 * share a generator changes the sound.
 */
namespace Durak.AssetGen.Audio;

/// <summary>
/// One WAV per clip of the sound player, named after its field without the underscore; the two clip
/// arrays (random deal, opponent attack) are numbered files. Every clip has its own seed.
/// </summary>
public static class SoundSet
{
    // Metal-like partial ratios: bright and slightly inharmonic, as a coin or a small bell.
    static readonly (double, double, double)[] Bell = [(1, 1, 0.22), (2.76, 0.55, 0.11), (5.4, 0.3, 0.06), (8.93, 0.15, 0.035)];
    /// <summary>
    /// Each entry is frequency ratio, level and decay in seconds. A strike runs for six times the
    /// longest decay, here 3 seconds, unless the clip ends sooner.
    /// </summary>
    static readonly (double, double, double)[] Chime = [(1, 1, 0.5), (2, 0.35, 0.3), (3, 0.15, 0.18), (4.2, 0.06, 0.1)];

    /// <summary>
    /// Holds functions, not samples, so nothing is synthesised until Generate calls them. The name
    /// becomes the file name.
    /// </summary>
    public static readonly (string Name, Func<float[]> Make)[] All =
    [
        ("leagueSwap", LeagueSwap),
        ("menuAppear", MenuAppear),
        ("firstDealOfCards", () => Deal(11, 12, 0.085)),
        ("shortDealOfCards", () => Deal(12, 4, 0.09)),
        ("discardPile", DiscardPile),
        ("drawFromTable", DrawFromTable),
        ("beat", Beat),
        ("win_coins", () => Coins(21, 9, 2600, 0.07, -5)),
        ("win", Win),
        ("opponent_win_coins", () => Coins(22, 5, 1900, 0.09, -9)),
        ("opponent_durak", OpponentDurak),
        ("durak", Durak),
        ("end_game_discard", EndGameDiscard),
        ("randomDealOfCard_1", () => Single(31, 3400, 0.012)),
        ("randomDealOfCard_2", () => Single(32, 3000, 0.014)),
        ("randomDealOfCard_3", () => Single(33, 3800, 0.011)),
        ("randomDealOfCard_4", () => Single(34, 2700, 0.015)),
        ("opponentAttack_1", () => Place(41, 2600)),
        ("opponentAttack_2", () => Place(42, 3000)),
        ("opponentAttack_3", () => Place(43, 2300)),
        ("click", Click),
        ("timerTick", TimerTick),
    ];

    public static void Generate(AssetOutput output)
    {
        foreach (var (name, make) in All)
        {
            output.WriteBytes($"Sounds/{name}.wav", Wav.Encode(make()));
        }
    }

    /// <summary>
    /// Finish rescales the peak, so the flick's gain of 1 does not set loudness; only the balance
    /// of noise to thump, 0.12, is heard.
    /// </summary>
    static float[] Single(ulong seed, double centre, double decay)
    {
        var clip = new Clip(0.14);
        clip.Flick(new Rng(seed), 0.004, 1, centre, decay, 0.12);
        return clip.Finish(-6);
    }

    // A card laid on the table: the flick and a firmer knock of the card on the felt.
    static float[] Place(ulong seed, double centre)
    {
        var rng = new Rng(seed);
        var clip = new Clip(0.2);
        clip.Sweep(rng, 0.0, 0.05, 5000, 2500, 0.35);
        // Starts 5 ms before the slide ends, so the two run together without a gap.
        clip.Flick(rng, 0.045, 1, centre, 0.016, 0.5);
        return clip.Finish(-4);
    }

    static float[] Beat()
    {
        var rng = new Rng(51);
        var clip = new Clip(0.22);
        clip.Flick(rng, 0.004, 1, 2400, 0.02, 0.8);
        // A brighter, quieter flick 8 ms after the first, without a thump.
        clip.Flick(rng, 0.012, 0.5, 4200, 0.01, 0);
        return clip.Finish(-3);
    }

    static float[] Deal(ulong seed, int cards, double step)
    {
        var rng = new Rng(seed);
        // Leaves room for the last card: with 12 cards at 0.085 the clip is 1.17 s, and the last
        // flick ends by about 1.07 s.
        var clip = new Clip(cards * step + 0.15);
        for (var i = 0; i < cards; i++)
        {
            var jitter = rng.Range(-0.012, 0.012);
            // Arguments are evaluated left to right, so gain, centre and decay are drawn in that
            // order before the flick draws its noise.
            clip.Flick(rng, 0.01 + i * step + jitter, rng.Range(0.7, 1), rng.Range(2600, 4000), rng.Range(0.010, 0.016), 0.15);
        }
        return clip.Finish(-4);
    }

    static float[] DiscardPile()
    {
        var rng = new Rng(61);
        var clip = new Clip(0.55);
        clip.Sweep(rng, 0.0, 0.42, 1800, 5200, 0.9);
        clip.Flick(rng, 0.36, 0.8, 2600, 0.02, 0.4);
        return clip.Finish(-4);
    }

    static float[] DrawFromTable()
    {
        var rng = new Rng(62);
        var clip = new Clip(0.6);
        // Each flick lasts seven decays, 84 ms, against a 50 ms step, so neighbours overlap; the
        // last begins just after the slide does.
        for (var i = 0; i < 5; i++)
        {
            clip.Flick(rng, 0.01 + i * 0.05, 0.7, rng.Range(2800, 3800), 0.012, 0.1);
        }
        clip.Sweep(rng, 0.2, 0.35, 4500, 1500, 0.8);
        return clip.Finish(-4);
    }

    static float[] EndGameDiscard()
    {
        var rng = new Rng(63);
        var clip = new Clip(0.9);
        clip.Sweep(rng, 0.0, 0.7, 1200, 6000, 0.9);
        // The flicks start from 0.1 to 0.6 s and end before the 0.7 s slide does.
        for (var i = 0; i < 6; i++)
        {
            clip.Flick(rng, 0.1 + i * 0.1, 0.45, rng.Range(2500, 4000), 0.012, 0.05);
        }
        return clip.Finish(-4);
    }

    static float[] Coins(ulong seed, int clinks, double baseFreq, double step, double peakDb = -3)
    {
        var rng = new Rng(seed);
        var clip = new Clip(clinks * step + 0.9);
        for (var i = 0; i < clinks; i++)
        {
            // The delay is at most 0.4 of a step, so clinks keep their order, with gaps of 0.6 to
            // 1.4 steps: 42 to 98 ms at a step of 0.07.
            var t = 0.01 + i * step + rng.Range(0, step * 0.4);
            clip.Strike(t, baseFreq * rng.Range(0.92, 1.12), rng.Range(0.5, 1), Bell, 0.001);
            clip.Flick(rng, t, 0.08, 6000, 0.004, 0);
        }
        return clip.Finish(peakDb);
    }

    static float[] Win()
    {
        var clip = new Clip(1.7);
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (var i = 0; i < notes.Length; i++)
        {
            clip.Strike(0.01 + i * 0.12, notes[i], 0.8, Chime);
        }
        // Final chord rings on.
        foreach (var f in new[] { 523.25, 659.25, 783.99, 1046.5 })
        {
            clip.Strike(0.52, f, 0.4, [(1, 1, 0.6), (2, 0.3, 0.35), (3, 0.1, 0.2)]);
        }
        // An octave above the chord's top note, struck together with it.
        clip.Strike(0.52, 2093, 0.2, Bell);
        return clip.Finish(-6);
    }

    static float[] Durak()
    {
        var clip = new Clip(1.6);
        double[] notes = [392.0, 369.99, 349.23];
        for (var i = 0; i < notes.Length; i++)
        {
            // Notes of 0.3 s start 0.32 s apart, leaving a 20 ms gap, and each sags by one
            // percent.
            clip.Note(0.02 + i * 0.32, 0.3, notes[i], notes[i] * 0.99, 0.5, 0, 0.45);
        }
        clip.Note(0.98, 0.6, 329.63, 311.13, 0.5, 0.03, 0.45);
        // Filters the finished mix with one filter, in sample order because it carries state, and
        // before Finish so that the peak is measured on the filtered sound.
        var lp = Biquad.LowPass(2500);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            clip.Samples[i] = lp.Process(clip.Samples[i]);
        }
        return clip.Finish(-10);
    }

    static float[] OpponentDurak()
    {
        var clip = new Clip(0.8);
        clip.Note(0.01, 0.22, 740, 660, 0.5, 0, 0.2);
        clip.Note(0.24, 0.5, 554, 440, 0.5, 0.02, 0.2);
        // The lowest peak level in the set.
        return clip.Finish(-12);
    }

    static float[] LeagueSwap()
    {
        var rng = new Rng(71);
        var clip = new Clip(0.5);
        clip.Sweep(rng, 0.0, 0.24, 600, 3500, 0.6, 1.2);
        // Both tones enter while the slide is still sounding, the higher one 40 ms later at half
        // the gain.
        clip.Strike(0.16, 1318.5, 0.5, Chime);
        clip.Strike(0.2, 1975.5, 0.25, Chime);
        return clip.Finish(-8);
    }

    static float[] MenuAppear()
    {
        var rng = new Rng(72);
        var clip = new Clip(0.35);
        clip.Sweep(rng, 0.0, 0.16, 900, 4000, 0.3, 1.0);
        clip.Note(0.0, 0.14, 420, 880, 0.6, 0, 0.1);
        // Strikes the pitch the note is gliding up to, 40 ms before it gets there.
        clip.Strike(0.1, 880, 0.25, Chime);
        return clip.Finish(-10);
    }

    static float[] Click()
    {
        var rng = new Rng(73);
        var clip = new Clip(0.06);
        clip.Flick(rng, 0.001, 0.6, 5000, 0.003, 0);
        // Six decays would take 72 ms, more than the clip holds, so the end is cut and Finish
        // fades it out.
        clip.Strike(0.001, 1800, 0.7, [(1, 1, 0.012), (2.4, 0.4, 0.006)], 0.0005);
        return clip.Finish(-8);
    }

    // The last seconds of a turn: a dry wooden tock, short enough to repeat every second without tiring.
    static float[] TimerTick()
    {
        var rng = new Rng(81);
        var clip = new Clip(0.09);
        clip.Flick(rng, 0.001, 0.35, 3600, 0.004, 0);
        clip.Strike(0.001, 1250, 0.9, [(1, 1, 0.018), (2.7, 0.35, 0.008), (4.1, 0.12, 0.004)], 0.0008);
        return clip.Finish(-7);
    }
}
