using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>A label that follows the leagues published after it was injected (the league current then is skipped).</summary>
public abstract class LeagueLabel : Component
{
    private LeagueSettings _leagueSettings = null!;

    public void Construct(LeagueSettings leagueSettings)
    {
        Unbind();
        _leagueSettings = leagueSettings;
        leagueSettings.CurrentLeague.Changed += Show;
    }

    protected abstract void Show(League league);

    private void Unbind()
    {
        if (_leagueSettings is not null)
            _leagueSettings.CurrentLeague.Changed -= Show;
    }

    protected override void OnDestroy() => Unbind();
}

/// <summary>The current league's name.</summary>
public sealed class LeagueNameLabel : LeagueLabel
{
    private Text? _text;

    /// <summary>Scene data: the label.</summary>
    public void SetScene(Text label) => _text = label;

    public string Shown => _text?.Content ?? "";

    protected override void Show(League league)
    {
        if (_text is not null)
            _text.Content = league.Name;
    }
}

/// <summary>The current league's stake.</summary>
public sealed class GameCostLabel : LeagueLabel
{

    private Text? _costText;

    /// <summary>Scene data: the label.</summary>
    public void SetScene(Text label) => _costText = label;

    public string Shown => _costText?.Content ?? "";

    public static string FormatStake(int bet) => GameNumbers.Group(bet);

    protected override void Show(League league)
    {
        if (_costText is not null)
            _costText.Content = FormatStake(league.Bet);
    }
}

/// <summary>The current league's line under its name (what its opponents are like); empty for a league without one.</summary>
public sealed class LeagueDescriptionLabel : LeagueLabel
{
    private Text? _text;

    /// <summary>Scene data: the label.</summary>
    public void SetScene(Text label) => _text = label;

    public string Shown => _text?.Content ?? "";

    protected override void Show(League league)
    {
        if (_text is not null)
            _text.Content = league.Description ?? "";
    }
}
