namespace Loopcatch.Audio;

/// <summary>Every sound effect the game plays. The music loop is not one of them.</summary>
public enum SoundEffect
{
    Stroke,
    LoopClosed,
    LoopRefused,
    RopeFired,
    RopeTightening,
    Catch,
    Explosion,
    Electric,
    LiftOff,
    Coin,
    Win,
    Fail,
    Button,
    Star,
}

public static class SoundEffects
{
    public static readonly SoundEffect[] All = Enum.GetValues<SoundEffect>();

    /// <summary>File name of an effect's export: "loop-closed.wav" for <see cref="SoundEffect.LoopClosed"/>.</summary>
    public static string FileName(SoundEffect effect)
    {
        var name = effect.ToString();
        var text = new System.Text.StringBuilder(name.Length + 8);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) text.Append('-');
            text.Append(char.ToLowerInvariant(name[i]));
        }
        return text.Append(".wav").ToString();
    }

    public const string MusicFileName = "music-loop.wav";
}
