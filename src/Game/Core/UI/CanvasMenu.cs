using System.Globalization;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Templates;
using Loopcatch.Engine.UI;
using Loopcatch.ScreenAnimations;

namespace Core.UI;

/// <summary>
/// A platform's menu, a world-space canvas seen through the UI camera: ropes still to draw, the ink bar of the
/// current stroke, and the ready and reset buttons, which call whatever the level controller bound with
/// <see cref="InitCallback"/>. A press before that does nothing.
/// </summary>
public class CanvasMenu : Component
{
    public UiText _countRope = null!;
    public UiImage _imageBar = null!;
    public UiButton _readyButton = null!;
    public UiButton _resetButton = null!;
    /// <summary>Plays on the rope count when it drops, so a used rope is seen to go.</summary>
    public UiPulse _countPulse = null!;
    [NotCopied] private Canvas? _canvas;
    [NotCopied] private Action _resetButtonCallback = null!;
    [NotCopied] private Action _readyButtonCallback = null!;
    [NotCopied] private int? _shownCount;

    /// <summary>The menu's canvas, or null when its object has none.</summary>
    public Canvas? Canvas => _canvas;

    protected override void Awake()
    {
        _readyButton?.OnClick.AddListener(OnReadyButtonHadler);
        _resetButton?.OnClick.AddListener(OnResetButtonHandler);
        _canvas = GetComponent<Canvas>();
    }

    /// <summary>The camera the canvas is drawn and touched through.</summary>
    public void SetCameraUi(Camera camera)
    {
        if (_canvas is null) throw new InvalidOperationException($"Platform menu '{SceneObject.Name}' has no canvas.");
        _canvas.WorldCamera = camera;
    }

    /// <summary>Binds both buttons, replacing earlier callbacks (reset first).</summary>
    public void InitCallback(Action resetButtonCallback, Action readyButtonCallback)
    {
        _resetButtonCallback = resetButtonCallback;
        _readyButtonCallback = readyButtonCallback;
    }

    public void OnReadyButtonHadler() => _readyButtonCallback?.Invoke();

    public void OnResetButtonHandler() => _resetButtonCallback?.Invoke();

    /// <summary>Fill of the ink bar, 0 empty to 1 full.</summary>
    public void ChengProgresBar(float element)
    {
        if (_imageBar is not null) _imageBar.FillAmount = element;
    }

    public void SetCountRope(int count)
    {
        if (_countRope is not null) _countRope.Text = count.ToString(CultureInfo.InvariantCulture);
        if (_shownCount is { } before && count < before) _countPulse?.Play(new Rgba(1f, 0.9f, 0.4f), 0.45f, 0.4f);
        _shownCount = count;
    }
}
