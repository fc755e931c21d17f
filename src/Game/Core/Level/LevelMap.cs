using Core.Gameplay;
using Core.Gameplay.CameraRender;
using Loopcatch.Engine;

namespace Core.Level;

/// <summary>On the root of a level template, beside <see cref="LevelData"/>: the level's working parts.</summary>
public class LevelMap : Component
{
    internal CreatLineRenderRope _creatLineRenderRope = null!;
    internal PlatformController _platformController = null!;
    internal CameraController _cameraController = null!;

    public CreatLineRenderRope CreatLineRope => _creatLineRenderRope;
    public PlatformController PlatformController => _platformController;
    public CameraController CameraUi => _cameraController;
}
