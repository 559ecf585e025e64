using Durak.Engine.Scenes;

namespace Durak.Game.ServerData;

/// <summary>A scene button that starts the store again after a failed start.</summary>
public sealed class PurchaseButton : Component
{
    private PurchaseManager? _IAPManager;

    public void Construct(PurchaseManager purchaseManager) => _IAPManager = purchaseManager;

    public void Initialize() => _IAPManager?.TryInitialize();
}
