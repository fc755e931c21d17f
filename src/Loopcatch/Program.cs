using Loopcatch.App;

namespace Loopcatch;

public static class Program
{
    public static int Main(string[] args)
    {
        Loopcatch.Engine.StartupTrace.Mark("Main");
        // First of all: a polite kill while the game is still starting must end it politely too.
        InterruptRequest.Install();
        // The warm-up's compiling is the longest step before the first frame: it starts before the command line is read
        // (a run that plays nothing ends without waiting for it).
        Warmup.Start();
        // The help keeps its own line ends; everything else the game prints may quote outside text and is escaped.
        var help = Console.Out;
        Console.SetOut(TextWriter.Synchronized(Loopcatch.Engine.EscapingTextWriter.Over(help)));
        Console.SetError(TextWriter.Synchronized(Loopcatch.Engine.EscapingTextWriter.Over(Console.Error)));
        return CommandLine.Run(args, Modes.Run, help);
    }
}
