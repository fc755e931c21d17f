using Core;
using Core.Gameplay.Obstecle;
using Loopcatch.Engine;

namespace Instruments;

/// <summary>
/// One picture of each moment of play, taken during the built-in player's run in the window (<c>--shots DIR</c>):
/// the lobby, the walk, the top-down view with a loop half drawn, a rope in flight, ropes tightening round figures,
/// a barrel going off, coins flying, the result window. Each is taken the first time its moment has lasted a little,
/// so that it shows the moment under way rather than its first frame.
/// </summary>
public sealed class ShowcaseShots : IDisposable
{
    private readonly Scene _scene;
    private readonly string _dir;
    private readonly FrameAllocationProbe _phases;
    private readonly HashSet<string> _taken = new();
    private PlayPhase _phase = PlayPhase.Startup;
    private int _framesInPhase;
    private int _framesExploding;

    /// <summary>Every picture, named as it is saved (without the folder).</summary>
    public static readonly string[] Names =
        ["lobby.png", "walking.png", "panel-drawing.png", "rope-flight.png", "ropes-tightening.png", "barrel-exploding.png", "coins.png", "result-window.png"];

    public ShowcaseShots(Scene scene, ApplicationStart bootstrap, string dir)
    {
        _scene = scene;
        _dir = dir;
        _phases = new FrameAllocationProbe(scene, bootstrap);
    }

    public IReadOnlyCollection<string> Taken => _taken;

    /// <summary>After each frame: the file this frame should be saved to, or null.</summary>
    public string? Next()
    {
        var phase = _phases.Classify();
        _framesInPhase = phase == _phase ? _framesInPhase + 1 : 1;
        _phase = phase;
        _framesExploding = Exploding() ? _framesExploding + 1 : 0;
        var name = _framesExploding == 5 ? "barrel-exploding.png" : phase switch
        {
            PlayPhase.Lobby when _framesInPhase == 40 => "lobby.png",
            PlayPhase.Walking when _framesInPhase == 30 => "walking.png",
            PlayPhase.Drawing when _framesInPhase == 25 => "panel-drawing.png",
            PlayPhase.RopeFlight when _framesInPhase == 12 => "rope-flight.png",
            PlayPhase.Tightening when _framesInPhase == 30 => "ropes-tightening.png",
            PlayPhase.CoinFlight when _framesInPhase == 20 => "coins.png",
            PlayPhase.Window when _framesInPhase == 45 => "result-window.png",
            _ => null,
        };
        if (name is null || !_taken.Add(name)) return null;
        return Path.Combine(_dir, name);
    }

    private bool Exploding()
    {
        foreach (var root in _scene.Roots)
            if (root.GetComponentInChildren<ExplosionEffect>() is not null) return true;
        return false;
    }

    public void Dispose() => _phases.Dispose();
}
