using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The rules over whatever is shown (menu or table), scrolled by the wheel, a drag, the arrows, Page Up and Down,
/// Home and End; Esc, F1 and its close button leave it.
/// </summary>
public sealed class RulesScreen : Component
{
    public const float SPACING = 14;
    public const float SECTION_GAP = 30;
    public const float LINE_STEP = 60;

    private readonly List<(Text Heading, Text Body)> _sections = [];
    private ScrollRect? _scroll;
    private RectTransform? _content;
    private PointerInput _pointer = null!;
    private LeagueSettings _leagues = null!;
    private Func<RulesText.Section, (Text Heading, Text Body)>? _makeSection;

    /// <summary>Scene data: the scrolled view, its content and how a section's two labels are made under the content.</summary>
    public void SetScene(ScrollRect scroll, RectTransform content, Func<RulesText.Section, (Text Heading, Text Body)> makeSection)
    {
        _scroll = scroll;
        _content = content;
        _makeSection = makeSection;
    }

    public void Construct(PointerInput pointer, LeagueSettings leagues)
    {
        _pointer = pointer;
        _leagues = leagues;
    }

    public bool IsShown => Object.ActiveInHierarchy;

    public ScrollRect? Scroll => _scroll;

    /// <summary>The sections' texts as shown, heading then body.</summary>
    public IEnumerable<string> Texts => _sections.SelectMany(s => new[] { s.Heading.Content, s.Body.Content });

    public void Show()
    {
        Object.SetActive(true);
        Fill();
        if (_scroll is { } scroll)
            scroll.ScrollBy(-1e6f);
    }

    public void Close() => Object.SetActive(false);

    public void Toggle()
    {
        if (IsShown)
            Close();
        else
            Show();
    }

    /// <summary>Lays the sections out from the top, each label as tall as its wrapped lines.</summary>
    public void Fill()
    {
        if (_content is not { } content || _makeSection is not { } make)
            return;
        var sections = RulesText.Sections(_leagues.Leagues);
        while (_sections.Count < sections.Count)
            _sections.Add(make(sections[_sections.Count]));
        var y = 0f;
        for (var i = 0; i < _sections.Count; i++)
        {
            var (heading, body) = _sections[i];
            heading.Content = sections[i].Heading;
            body.Content = sections[i].Body;
            y = Place(heading, y) + SPACING;
            y = Place(body, y) + SECTION_GAP;
        }

        content.SizeDelta = content.SizeDelta with { Y = y };
    }

    protected override void Update()
    {
        if (_pointer.Source is not { } input || _scroll is not { } scroll || (Scene is { } scene && PopupKeys.HandledThisFrame(scene)))
            return;
        var page = scroll.Object.Rect?.Size.Y ?? 600;
        if (input.IsKeyPressed(Key.Down))
            scroll.ScrollBy(LINE_STEP);
        else if (input.IsKeyPressed(Key.Up))
            scroll.ScrollBy(-LINE_STEP);
        else if (input.IsKeyPressed(Key.PageDown) || input.IsKeyPressed(Key.Space))
            scroll.ScrollBy(page - LINE_STEP);
        else if (input.IsKeyPressed(Key.PageUp))
            scroll.ScrollBy(LINE_STEP - page);
        else if (input.IsKeyPressed(Key.Home))
            scroll.ScrollBy(-1e6f);
        else if (input.IsKeyPressed(Key.End))
            scroll.ScrollBy(1e6f);
    }

    private static float Place(Text label, float top)
    {
        var rect = label.RectTransform;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = -top };
        // The wrap follows the width; the height then follows the lines.
        rect.SizeDelta = rect.SizeDelta with { Y = 10_000 };
        var height = label.PreferredHeight;
        rect.SizeDelta = rect.SizeDelta with { Y = height };
        return top + height;
    }
}
