using System.Numerics;
using Core.DISimple;
using Core.Gameplay;
using Core.Gameplay.CameraRender;
using Core.Level;
using Core.PlayerModule;
using Core.Resourses;
using Core.UI;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.Levels;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Game.Tests;

/// <summary>
/// A level controller over real level templates built from level files, with a world camera, driven the way the
/// gameplay states drive it, and pointer helpers that draw and press through the UI camera exactly as the mouse does.
/// </summary>
internal sealed class LevelRig
{
    private readonly HeadlessHost _host;

    public LevelRig(HeadlessHost host, IPlayer player, params LevelDefinition[] levels)
        : this(host, player, Holder(levels))
    {
    }

    private static ResourceHolder Holder(LevelDefinition[] levels)
    {
        var holder = new ResourceHolder();
        foreach (var def in levels) holder._levels.Add(LevelBuilder.Build(def));
        holder._player = PlayerTemplate.Build();
        return holder;
    }

    public LevelRig(HeadlessHost host, IPlayer player, ResourceHolder resources)
    {
        _host = host;
        Resources = resources;
        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>();
        Follow = camera.AddComponent<CameraFollow>();
        Follow._offset = new Vector3(0f, 4f, -7f);
        ServiceLocator.Register(Follow);
        Controller = new LevelController(player.LevelProgression, Resources, Follow, player.Wallet, player);
        ServiceLocator.Register(Controller);
    }

    public ResourceHolder Resources { get; }
    public CameraFollow Follow { get; }
    public LevelController Controller { get; }

    public LevelMap Map => Controller.CurrentLevelMap!;
    public CreatLineRenderRope Drawer => Map.CreatLineRope;
    public CameraController UiCamera => Map.CameraUi;
    public Camera Camera => UiCamera.GetCameraUi;
    public Core.Level.Platform CurrentPlatform => Map.PlatformController._platform[Controller.CurrentPlatformIndex];
    public CanvasMenu Menu => CurrentPlatform.GetCanvasMenu();

    /// <summary>As the Prepare state's enter and exit (the Lobby in between does nothing to the level).</summary>
    public void Prepare()
    {
        Controller.PrepareNextLevel();
        Controller.OnPrepareStateEnter();
        Controller.OnPrepareStateExit();
        _host.Step();
    }

    /// <summary>Skips the walk and the show move: the UI camera over the current view, drawing on.</summary>
    public void ShowViewNow()
    {
        var start = CurrentPlatform.GetStartCheckPointCameraUi().Position;
        UiCamera.Transform.Position = new Vector3(CurrentPlatform.GetEndCheckPointCameraUi()!.Position.X, start.Y, start.Z);
        Drawer.StartCreatRope(true);
    }

    /// <summary>Screen pixel over a point of the current platform (x, z from its centre), as drawn on the UI camera's picture.</summary>
    public Vector2 Screen(Vector2 local)
    {
        var c = CurrentPlatform.Transform.Position;
        var p = Camera.WorldToScreenPoint(new Vector3(c.X + local.X, LevelLayout.ContactSurfaceTop, c.Z + local.Y));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at the first point, moves to each next one a frame at a time, releases.</summary>
    public void Stroke(IReadOnlyList<Vector2> local) => _host.Drag(local.Select(Screen).ToList());

    /// <summary>Presses at the first point and moves through the others without releasing.</summary>
    public void StrokeHeld(IReadOnlyList<Vector2> local)
    {
        _host.Pointer.Press(Screen(local[0]));
        _host.Step();
        for (var i = 1; i < local.Count; i++)
        {
            _host.Pointer.MoveTo(Screen(local[i]));
            _host.Step();
        }
    }

    public void Release()
    {
        _host.Pointer.Release();
        _host.Step();
    }

    /// <summary>A closed loop round <paramref name="centre"/>, points <paramref name="step"/> apart along it.</summary>
    public static List<Vector2> Circle(Vector2 centre, float radius, float step = 0.3f)
    {
        var n = (int)MathF.Ceiling(2f * MathF.PI * radius / step);
        var list = new List<Vector2>();
        for (var i = 0; i <= n; i++)
        {
            var a = 2f * MathF.PI * i / n;
            list.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return list;
    }

    /// <summary>Finger positions that lay markers exactly at <paramref name="markers"/> (each 0.56 from the one before).</summary>
    public static List<Vector2> Exact(IReadOnlyList<Vector2> markers)
    {
        var list = new List<Vector2> { markers[0] };
        for (var i = 1; i < markers.Count; i++)
        {
            var dir = Vector2.Normalize(markers[i] - markers[i - 1]);
            list.Add(markers[i] + dir * 0.0005f);
        }
        return list;
    }

    /// <summary>A path of marker positions: from <paramref name="start"/>, legs of whole marker steps.</summary>
    public static List<Vector2> Legs(Vector2 start, params (Vector2 Dir, int Steps)[] legs)
    {
        var list = new List<Vector2> { start };
        var p = start;
        foreach (var (dir, steps) in legs)
            for (var i = 0; i < steps; i++)
            {
                p += Vector2.Normalize(dir) * CreatLineRenderRope.DistanceBetweenPrimitives;
                list.Add(p);
            }
        return list;
    }

    /// <summary>Taps a menu button with the pointer through the UI camera.</summary>
    public void Press(UiButton button)
    {
        var rect = button.GetComponent<UiRect>()!;
        var canvas = Menu.Canvas!;
        var centre = rect.AnchoredPosition + rect.SizeDelta / 2f;
        var world = Vector3.Transform(new Vector3(centre, 0f), canvas.CanvasToWorld);
        var p = Camera.WorldToScreenPoint(world);
        _host.Tap(new Vector2(p.X, p.Y));
    }

    public void PressReady() => Press(Menu._readyButton);
    public void PressReset() => Press(Menu._resetButton);
}
