using System.Numerics;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.ServerData;

/// <summary>The full-screen overlay that blocks input while a backend call runs; its image pulses meanwhile.</summary>
public sealed class WaitPanel : Component
{
    public const float PULSE = 0.2f;

    private Image? _image;

    /// <summary>Scene data: the pulsing image.</summary>
    public void SetScene(Image image) => _image = image;

    public bool IsShown => Object.ActiveSelf;

    public void Show() => Object.SetActive(true);

    public void Hide() => Object.SetActive(false);

    protected override void Update()
    {
        if (_image is null)
            return;
        var seconds = (HasLoop ? Scene!.Time : 0) / 1000.0;
        var scale = 1 + PULSE * (float)Math.Sin(seconds);
        _image.Object.LocalScale = new Vector3(scale, scale, scale);
    }
}
