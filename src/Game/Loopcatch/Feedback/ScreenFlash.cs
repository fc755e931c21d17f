using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Loopcatch.Feedback;

/// <summary>A full-screen colour that lights up and fades out (a blast's flash). Never takes a press.</summary>
public sealed class ScreenFlash : Component
{
    internal UiImage _image = null!;
    private Rgba _color;
    private float _seconds;
    private float _left;

    protected override void Awake()
    {
        FeedbackSystem.Ensure(Scene).Flash = this;
        if (_image is not null)
        {
            _image.RaycastTarget = false;
            _image.Color = Rgba.Clear;
        }
    }

    /// <summary>Starts at <paramref name="color"/> (its alpha is the peak) and fades to nothing in <paramref name="seconds"/>.</summary>
    public void Play(Rgba color, float seconds)
    {
        if (_image is null || !(seconds > 0f)) return;
        // A brighter flash wins over the tail of a fainter one.
        if (_left > 0f && _color.A * (_left / _seconds) > color.A) return;
        (_color, _seconds, _left) = (color, seconds, seconds);
    }

    protected override void Update()
    {
        if (_left <= 0f || _image is null) return;
        _left = MathF.Max(0f, _left - Time.DeltaTime);
        var k = _left / _seconds;
        _image.Color = _color.WithAlpha(_color.A * k * k);
    }

    protected override void OnDestroy()
    {
        if (Scene.GetSystem<FeedbackSystem>() is { } s && ReferenceEquals(s.Flash, this)) s.Flash = null;
    }
}
