/*
 * Checks whether a launch smooths edges, given what the settings remember from the one before.
 * Each settings test writes a renderer name, a player's choice or both into an in-memory store,
 * then asks for the answer. Software renderers and a first launch give no smoothing, graphics
 * cards give it, and a stored choice overrides the renderer. The last test reads the same switch
 * from the command line.
 */
using Durak.Desktop.Startup;
using Durak.Engine.Settings;

namespace Durak.Desktop.Tests;

public sealed class MultisampleSettingTests
{
    // what the last launch was drawn by (null: no launch yet), then whether this one smooths edges
    [Theory]
    [InlineData(null, false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("softpipe", false)]
    [InlineData("SwiftShader Device (Subzero)", false)]
    [InlineData("Microsoft Basic Render Driver", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6, DRM 3.49)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    public void Multisampling_follows_what_drew_the_last_launch(string? lastRenderer, bool wanted)
    {
        var settings = new MemorySettings();
        // The AMD row contains "LLVM" too and still expects smoothing, so looking for that word
        // alone would fail here.
        MultisampleSetting.Remember(settings, lastRenderer);

        Assert.Equal(wanted, MultisampleSetting.Wanted(settings));
    }

    [Theory]
    [InlineData(1, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(0, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void The_players_choice_wins_over_the_renderer(int chosen, string renderer, bool wanted)
    {
        var settings = new MemorySettings();
        // Each row pairs the choice with a renderer that would give the opposite answer, so only
        // the choice can explain the result.
        settings.SetInt(MultisampleSetting.MSAA_KEY, chosen);
        MultisampleSetting.Remember(settings, renderer);

        Assert.Equal(wanted, MultisampleSetting.Wanted(settings));
    }

    [Fact]
    public void A_renderer_that_cannot_be_asked_keeps_what_was_known()
    {
        var settings = new MemorySettings();
        MultisampleSetting.Remember(settings, "NVIDIA GeForce RTX 3060/PCIe/SSE2");
        // A null name must not overwrite the stored one, or the answer would fall back to the
        // false of a first launch.
        MultisampleSetting.Remember(settings, null);

        Assert.True(MultisampleSetting.Wanted(settings));
    }

    [Theory]
    [InlineData("--msaa on", true)]
    [InlineData("--msaa=off", false)]
    public void Msaa_is_read_from_the_command_line(string args, bool msaa) =>
        Assert.Equal(msaa, CommandLine.Parse(args.Split(' '), out _)!.Msaa);
}
