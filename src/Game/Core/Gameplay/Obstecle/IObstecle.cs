namespace Core.Gameplay.Obstecle;

/// <summary>An object on a platform besides the humans; a rope that caught it sets it off once per rope.</summary>
public interface IObstecle
{
    TypeObsctecale Type { get; }

    /// <summary>The obstacle's effect; every call repeats it.</summary>
    void ActivationObstecle();

    /// <summary>Shows or hides the status canvas.</summary>
    void ActivImageStatus(bool status);
}

/// <summary>Shared base of the obstacle components: the status canvas, hidden when the obstacle is created.</summary>
public abstract class BaseObstacle : Loopcatch.Engine.Component, IObstecle
{
    private Loopcatch.Engine.SceneObject? _canvas;

    public abstract TypeObsctecale Type { get; }
    public abstract void ActivationObstecle();

    public void ActivImageStatus(bool status) => _canvas?.SetActive(status);

    /// <summary>Wires the status canvas, as the level template does.</summary>
    protected void SetStatusCanvas(Loopcatch.Engine.SceneObject? canvas) => _canvas = canvas;

    protected sealed override void Awake()
    {
        _canvas?.SetActive(false);
        OnAwake();
    }

    /// <summary>After the canvas is hidden: a kind with an inner object tells it its type here.</summary>
    protected virtual void OnAwake()
    {
    }
}
