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

/// <summary>Shared base of the obstacle components.</summary>
public abstract class BaseObstacle : Loopcatch.Engine.Component, IObstecle
{
    public abstract TypeObsctecale Type { get; }
    public abstract void ActivationObstecle();
    public abstract void ActivImageStatus(bool status);
}
