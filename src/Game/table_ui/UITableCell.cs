using Durak.Engine.Physics;
using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>One place on the table: an attack card and the card that beat it.</summary>
public sealed class UITableCell : Component
{
    private BoxCollider2D? _collider;

    public UICard? AttackerCard { get; private set; }

    public UICard? DefenderCard { get; set; }

    /// <summary>Scene data: where a defence lies on this place (offset so the beaten card stays readable); the place itself when unset.</summary>
    public SceneObject? DefenceAnchor { get; set; }

    public bool Empty => AttackerCard is null;

    public bool NotDefend => DefenderCard is null;

    internal BoxCollider2D? Collider => _collider;

    protected override void Awake()
    {
        _collider = GetComponent<BoxCollider2D>();
        if (_collider is not null)
            _collider.Enabled = AttackerCard is not null;
    }

    public void SetAttack(UICard card)
    {
        AttackerCard = card;
        if (_collider is not null)
            _collider.Enabled = true;
    }

    public void Clear()
    {
        AttackerCard = null;
        DefenderCard = null;
        if (_collider is not null)
            _collider.Enabled = false;
    }

    public void ClearAndDestroy()
    {
        if (AttackerCard is { IsDestroyed: false } attack)
            attack.Object.Destroy();
        if (DefenderCard is { IsDestroyed: false } defence)
            defence.Object.Destroy();
        Clear();
    }
}
