using Loopcatch.Engine;

namespace Core.View;

/// <summary>
/// Base of every screen and window. Hooks, in order: when the component comes into being, <see cref="Hide"/>
/// if <see cref="_hideOnAwake"/> is set (so <see cref="OnHide"/> runs first), then <see cref="OnAwake"/>;
/// <see cref="OnStart"/> on its first active frame; <see cref="OnShow"/> and <see cref="OnHide"/> after each
/// <see cref="Show"/> and <see cref="Hide"/>; <see cref="OnDestroyInner"/> when destroyed.
/// </summary>
public abstract class BaseView : Component
{
    /// <summary>Hide as soon as the view comes into being (template data). Default false.</summary>
    internal bool _hideOnAwake;

    public bool IsActive { get; protected set; }

    public abstract ViewType View { get; }

    /// <summary>Activates the view's object, then runs <see cref="OnShow"/>; showing a shown view runs it again.</summary>
    public virtual void Show()
    {
        SceneObject.SetActive(true);
        OnShow();
    }

    /// <summary>Deactivates the view's object, then runs <see cref="OnHide"/>.</summary>
    public virtual void Hide()
    {
        SceneObject.SetActive(false);
        OnHide();
    }

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }

    protected virtual void OnDestroyInner()
    {
    }

    protected sealed override void Awake()
    {
        if (_hideOnAwake) Hide();
        OnAwake();
    }

    protected sealed override void Start() => OnStart();

    protected sealed override void OnDestroy() => OnDestroyInner();
}

/// <summary>A full screen; <see cref="Type"/> names which.</summary>
public abstract class BaseScreenView : BaseView
{
    public abstract ScreenType Type { get; }
}

/// <summary>A window over the screens; <see cref="Type"/> names which.</summary>
public abstract class BaseWindowView : BaseView
{
    public abstract WindowType Type { get; }
}

/// <summary>A popup; <see cref="Type"/> names which.</summary>
public abstract class BasePopupView : BaseView
{
    public abstract PopupType Type { get; }
}
