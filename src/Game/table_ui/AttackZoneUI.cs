using Durak.Engine.Rendering;
using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>The visible drop zone on the table: the standard one for three or more players, the one-on-one one for two.</summary>
public sealed class AttackZoneUI : Component
{
    private SpriteRenderer? _standartZone;
    private SpriteRenderer? _1on1Zone;
    private Color _normal = Color.White;
    private Color _hover = Color.White;

    /// <summary>Scene data: the two zone images and their plain and hovered tints.</summary>
    public void SetScene(SpriteRenderer standartZone, SpriteRenderer oneOnOneZone, Color normal, Color hover)
    {
        _standartZone = standartZone;
        _1on1Zone = oneOnOneZone;
        _normal = normal;
        _hover = hover;
        Hover(false);
    }

    public SpriteRenderer? StandartZone => _standartZone;

    public SpriteRenderer? OneOnOneZone => _1on1Zone;

    /// <summary>Shows (or hides) the zone that suits the table: <paramref name="standartZone"/> for three or more players.</summary>
    public void Show(bool value, bool standartZone = true)
    {
        _standartZone?.Object.SetActive(value && standartZone);
        _1on1Zone?.Object.SetActive(value && !standartZone);
    }

    public void Hover(bool value)
    {
        var color = value ? _hover : _normal;
        if (_standartZone is not null)
            _standartZone.Color = color;
        if (_1on1Zone is not null)
            _1on1Zone.Color = color;
    }
}
