using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Timing;
using Durak.Engine.Tweens;
using Durak.Engine.UI;
using Durak.Game.Common;
using Microsoft.Extensions.Logging;
using Component = Durak.Engine.Scenes.Component;

namespace BaseDurak.UI;

/// <summary>
/// A speech bubble beside an avatar: a short phrase or an emotion picture, shown for a few seconds.
/// A newer request always replaces the one on screen, and only the newest one's hide timer runs.
/// </summary>
public sealed class InGamePhrase : Component
{
    public const float FADE_DURATION = 0.2f;

    private static readonly Dictionary<string, string> s_phrases = new(StringComparer.Ordinal)
    {
        ["phrase_1"] = "Удачи",
        ["phrase_2"] = "Привет",
        ["phrase_101"] = "Хорошая\nпопытка!",
        ["phrase_102"] = "Извини",
        ["phrase_103"] = "Спасибо",
        ["phrase_104"] = "Счастливчик",
        ["phrase_105"] = "Упс..!",
        ["phrase_106"] = "Хорошо\nсыграно",
        ["phrase_107"] = "Круто!",
        ["phrase_108"] = "О, нет!",
        ["phrase_109"] = "Повезло",
        ["phrase_110"] = "Хорошей\nигры",
    };

    private readonly Dictionary<string, string> _phrasesDict = new(s_phrases, StringComparer.Ordinal);

    private CanvasGroup? _canvasGroup;
    private SlicedImage? _background;
    private Sprite? _left;
    private Sprite? _right;
    private Text? _text;
    private UIImageAddresables? _image;
    private float _shift = 60;
    private float _textBackHeight = 130;
    private float _emojiBackSize = 150;
    private CancellationTokenSource? _showing;
    private int _hideDelay = 3000;

    /// <summary>The phrase keys and their texts.</summary>
    public static IReadOnlyDictionary<string, string> Phrases => s_phrases;

    /// <summary>
    /// Scene data: the fading group and background on this object, the two background sprites (tail
    /// left, tail right), the text and the emotion image, and the bubble's sizes.
    /// </summary>
    public void SetScene(CanvasGroup canvasGroup, SlicedImage background, Sprite left, Sprite right, Text text, UIImageAddresables image,
        float shift, float textBackHeight, float emojiBackSize)
    {
        _canvasGroup = canvasGroup;
        _background = background;
        _left = left;
        _right = right;
        _text = text;
        _image = image;
        _shift = shift;
        _textBackHeight = textBackHeight;
        _emojiBackSize = emojiBackSize;
        _canvasGroup.Alpha = 0;
    }

    internal int HideDelay => _hideDelay;

    internal Text? Text => _text;

    internal UIImageAddresables? Image => _image;

    internal SlicedImage? Background => _background;

    public void ShowPhraseByKey(string key, bool leftType)
    {
        if (!_phrasesDict.TryGetValue(key, out var text))
        {
            // Not a key the catalogue or the opponents send; nothing sensible to show.
            Scene?.Logger.LogWarning("No phrase has the key {Key}", key);
            return;
        }

        ShowText(text, leftType);
    }

    public void ShowText(string text, bool leftType)
    {
        var token = Replace();
        Show(token);
        SetText(text, leftType);
    }

    public void ShowEmojiByKey(string key)
    {
        var token = Replace();
        ShowEmoji(key, token).Forget(Scene?.Logger);
    }

    protected override void OnDisable() => Cancel(ref _showing);

    protected override void OnDestroy() => Cancel(ref _showing);

    private async Task ShowEmoji(string key, CancellationToken token)
    {
        await SetEmoji(key);
        // Replaced while the picture was loading: this emotion is never shown.
        if (!token.IsCancellationRequested)
            Show(token);
    }

    private CancellationToken Replace()
    {
        var token = Restart(ref _showing);
        // A fade-out of the replaced bubble must not hide the new one when it ends.
        if (_canvasGroup is not null && HasLoop)
            Tweens.Kill(_canvasGroup);
        return token;
    }

    private void Show(CancellationToken token)
    {
        if (_canvasGroup is null)
            return;
        _canvasGroup.FadeTo(1, FADE_DURATION);
        Object.SetActive(true);
        HideLater(token).Forget(Scene?.Logger);
    }

    private async Task HideLater(CancellationToken token)
    {
        await Tasks.Delay(_hideDelay, token);
        if (token.IsCancellationRequested || _canvasGroup is null)
            return;
        _canvasGroup.FadeTo(0, FADE_DURATION).OnComplete(() => Object.SetActive(false));
    }

    private void SetText(string text, bool leftType)
    {
        if (_text is null || _background is null)
            return;
        _image?.Object.SetActive(false);
        _text.Object.SetActive(true);
        _background.Sprite = leftType ? _left : _right;
        _background.RectTransform.Pivot = leftType ? Vector2.Zero : new Vector2(1, 0);
        _text.Content = text;
        var width = MathF.Max(_background.Sprite?.Texture.Width ?? 0, _text.PreferredWidth + _shift);
        _background.RectTransform.Size = new Vector2(width, _textBackHeight);
    }

    private async Task SetEmoji(string key)
    {
        if (_image is null || _background is null)
            return;
        _image.Object.SetActive(true);
        _text?.Object.SetActive(false);
        _background.Sprite = _left;
        _background.RectTransform.Size = new Vector2(_emojiBackSize, _emojiBackSize);
        await _image.Load(key);
    }
}
