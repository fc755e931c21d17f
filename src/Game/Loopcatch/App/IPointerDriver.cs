namespace Loopcatch.App;

/// <summary>Moves the pointer before each frame in place of a person (the built-in player, the monkey).</summary>
public interface IPointerDriver
{
    void BeforeFrame();

    /// <summary>Why the driver ended the run, as a line for standard error; null while it can go on.</summary>
    string? Stopped => null;
}
