using Durak.Engine.Scenes;

namespace Durak.Game.ServerData;

/// <summary>A scene button that starts the store again after a failed start.</summary>
public sealed class PurchaseButton : Component
{
    private PurchaseManager _purchaseManager = null!;

    public void Construct(PurchaseManager purchaseManager) => _purchaseManager = purchaseManager;

    public void Initialize() => _purchaseManager.TryInitialize();
}
