using Core.Gameplay;
using Loopcatch.Engine;
using Loopcatch.Levels;
using Loopcatch.Levels.Files;

namespace Core.Level;

/// <summary>A fighting platform's settings in a level.</summary>
[Serializable]
public class PlatformDisctiptor
{
    /// <summary>Lassos the player may draw on the platform.</summary>
    public int CountRope;
    /// <summary>The fewest ropes that win on the platform, 1 … <see cref="CountRope"/>: the stars are rated against it.</summary>
    public int Par;
}

/// <summary>The per-platform settings of a level: entry i for the fighting platform numbered i.</summary>
[Serializable]
public class levelDisritor
{
    internal List<PlatformDisctiptor> _platformDisctiptors = new();

    public IReadOnlyList<PlatformDisctiptor> PlatformDisctiptors => _platformDisctiptors;

    /// <summary>Entry <paramref name="numberPlatform"/>, or null past the end (the finish has none).</summary>
    public PlatformDisctiptor? GetPlatformDiscritor(int numberPlatform) =>
        numberPlatform >= 0 && numberPlatform < _platformDisctiptors.Count ? _platformDisctiptors[numberPlatform] : null;

    /// <summary>The level's par: the pars of its fighting platforms together.</summary>
    public int Par
    {
        get
        {
            var par = 0;
            foreach (var d in _platformDisctiptors) par += d.Par;
            return par;
        }
    }
}

/// <summary>On the root of a level template: its number, the spawn point and the per-platform rope allowances.</summary>
public class LevelData : Component
{
    internal int _levelNumber;
    internal int _levelID;
    internal int _coinsAmountForOnePizza;
    internal PlayerSpawner _playerSpawner = null!;
    internal levelDisritor _levelDisritor = new();
    /// <summary>Where the world camera sits behind the player in this level, and its downward tilt in degrees.</summary>
    internal System.Numerics.Vector3 _cameraOffset = CameraFraming.Default.Offset;
    internal float _cameraPitch = CameraFraming.Default.Pitch;

    /// <summary>The number under which <see cref="ResourceHolder.GetLevel"/> finds this template; from 1.</summary>
    public int LevelNumber => _levelNumber;
    public int LevelID => _levelID;
    public int CoinsAmountForOnePizza => _coinsAmountForOnePizza;
    public PlayerSpawner PlayewSpawner => _playerSpawner;
    public levelDisritor LevelDisritor => _levelDisritor;
    public System.Numerics.Vector3 CameraOffset => _cameraOffset;
    public float CameraPitch => _cameraPitch;
}
