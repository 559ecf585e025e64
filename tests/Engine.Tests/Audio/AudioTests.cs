/*
 * Checks that AudioService passes clips on to a recording device, and that muting differs by
 * level: a muted service refuses the clip before the device sees it, while a muted device still
 * records it.
 */
using Durak.Engine.Audio;

namespace Durak.Engine.Tests.Audio;

public sealed class AudioTests
{
    [Fact]
    public void Silent_device_counts_each_clip_and_muting_stops_what_reaches_it()
    {
        var device = new SilentAudioDevice();
        var audio = new AudioService(device);
        audio.Play("card_move");
        audio.Play("card_move");
        audio.Play("win");
        audio.Muted.Value = true;
        Assert.False(audio.Play("win"));
        Assert.True(device.Muted);
        audio.Muted.Value = false;
        Assert.True(audio.Play("coins", volume: 3));

        Assert.Equal((2, 1, 1, 0), (device.PlayCount("card_move"), device.PlayCount("win"), device.PlayCount("coins"), device.PlayCount("lose")));
        Assert.Equal(["card_move", "card_move", "win", "coins"], device.History);
        device.Muted = true;
        device.PlayOneShot("win");
        // Five clips reached the device, but the last came while it was muted, so four were
        // audible.
        Assert.Equal((5, 4), (device.History.Count, device.AudibleCount));
    }
}
