using Core.Gameplay;

namespace Core.Level;

/// <summary>The level's platforms in hierarchy order (fighting platforms in row order, the finish last), found when the copy is made.</summary>
public class PlatformController : Loopcatch.Engine.Component
{
    public List<Platform> _platform = new();

    public int CountPlatform => _platform.Count;

    protected override void Awake()
    {
        // Whatever the template listed is replaced by what is below this object now.
        _platform = new List<Platform>(GetComponentsInChildren<Platform>());
    }

    /// <summary>The number of the platform at list position <paramref name="number"/>.</summary>
    public NumberPlatform GetNumberOfPlatform(int number)
    {
        if (number < 0 || number >= _platform.Count)
            throw new ArgumentOutOfRangeException(nameof(number), number, $"The level has {_platform.Count} platforms.");
        return _platform[number].Number;
    }

    /// <summary>The first platform numbered <paramref name="numberPlatform"/>, or null.</summary>
    public Platform? GetPlatformDate(NumberPlatform numberPlatform)
    {
        foreach (var p in _platform)
            if (p.Number == numberPlatform) return p;
        return null;
    }

    /// <summary>Switches the view of the platform(s) numbered <paramref name="numberPlatform"/> on and every other view off.</summary>
    public void ActivCurentUiPlatforma(NumberPlatform numberPlatform)
    {
        foreach (var p in _platform) p.StatusPlatforActivUi(p.Number == numberPlatform);
    }
}
