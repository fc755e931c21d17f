using Core.DISimple;
using Loopcatch.Engine;

namespace Core.View.Manager;

/// <summary>Loads screens and windows by kind; the first request places the template's copy, later ones get the same copy.</summary>
public interface IUIManager
{
    /// <summary>The <typeparamref name="T"/> component on the screen's root, or null when the root has none.</summary>
    T? GetScreen<T>(ScreenType screenType) where T : class;

    /// <summary>The <typeparamref name="T"/> component on the window's root, or null when the root has none.</summary>
    T? GetWindow<T>(WindowType windowType) where T : class;
}

/// <summary>
/// Scene component that owns every screen and window it places, for the life of its scene (it never
/// destroys or forgets one). Registers itself as <see cref="IUIManager"/> when created, unregisters when destroyed.
/// </summary>
public class UIManager : Component, IUIManager
{
    private Dictionary<ScreenType, SceneObject> _screens = null!;
    private Dictionary<WindowType, SceneObject> _windows = null!;

    /// <summary>Node the screens are placed under (scene data); null places them at the top of the scene.</summary>
    internal Transform? _screenParent;

    /// <summary>Node the windows are placed under (scene data); null places them at the top of the scene.</summary>
    internal Transform? _windowParent;

    public T? GetScreen<T>(ScreenType screenType) where T : class => GetScreen(screenType).GetComponent<T>();

    public T? GetWindow<T>(WindowType windowType) where T : class => GetWindow(windowType).GetComponent<T>();

    public SceneObject GetScreen(ScreenType type)
    {
        if (_screens.TryGetValue(type, out var screen)) return screen;
        screen = Place(UIManagerStorage.GetScreen(type), _screenParent);
        _screens[type] = screen;
        return screen;
    }

    public SceneObject GetWindow(WindowType type)
    {
        if (_windows.TryGetValue(type, out var window)) return window;
        window = Place(UIManagerStorage.GetWindow(type), _windowParent);
        _windows[type] = window;
        return window;
    }

    protected override void Awake()
    {
        // Built here, not in a field initialiser: a template copy would otherwise share the maps.
        _screens = new Dictionary<ScreenType, SceneObject>();
        _windows = new Dictionary<WindowType, SceneObject>();
        ServiceLocator.Register<IUIManager>(this);
    }

    protected override void OnDestroy()
    {
        // A manager the registry refused (another was there first) must not take that one's registration away.
        if (ServiceLocator.IsServiceExist<IUIManager>() && !ReferenceEquals(ServiceLocator.Resolve<IUIManager>(), this)) return;
        ServiceLocator.Unregister<IUIManager>();
    }

    private SceneObject Place(string path, Transform? parent)
    {
        var template = Scene.Templates.Load(path);
        // Placed in this manager's scene, whichever scene is current.
        return parent is not null ? Instantiate(template, parent) : Instantiate(template, Scene);
    }
}
