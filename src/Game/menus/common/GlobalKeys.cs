using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI.Events;

namespace Durak.Game.Menus;

/// <summary>The keys that work on every screen: F1 opens or closes the rules.</summary>
public sealed class GlobalKeys : Component
{
    private RulesScreen? _rules;
    private PointerInput _pointer = null!;

    public void SetScene(RulesScreen rules) => _rules = rules;

    public void Construct(PointerInput pointer) => _pointer = pointer;

    protected override void Update()
    {
        if (!Constructed || _pointer.Source is not { } input)
            return;
        if (input.IsKeyPressed(Key.F1))
            _rules?.Toggle();
    }
}
