namespace Loopcatch.App;

/// <summary>What the process returns: 0 ran as asked, 1 a run that failed, 2 input refused before anything ran.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int BadInput = 2;
}
