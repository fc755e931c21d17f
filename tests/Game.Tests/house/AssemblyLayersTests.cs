using System.Reflection;

namespace Game.Tests;

/// <summary>The assemblies stand in layers and each knows only those below it: the engine nothing of the game, the
/// game nothing of its tools, the tools nothing of the executable that starts them.</summary>
public sealed class AssemblyLayersTests
{
    private static readonly string[] Layers = ["Loopcatch.Engine", "Loopcatch.Game", "Loopcatch.Studio", "Loopcatch"];

    public static TheoryData<string> Assemblies() => new(Layers);

    public static TheoryData<string> AboveTheEngine() => new(Layers.Skip(1));

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void An_assembly_references_none_above_it(string name)
    {
        var assembly = Assembly.Load(name);
        var level = Array.IndexOf(Layers, name);
        var above = assembly.GetReferencedAssemblies().Select(r => r.Name!).Where(r => Array.IndexOf(Layers, r) > level).ToList();
        Assert.True(above.Count == 0, $"{name} references {string.Join(", ", above)}, which stand above it");
    }

    [Fact]
    public void Every_loopcatch_assembly_the_executable_ships_has_its_layer()
    {
        var shipped = Directory.GetFiles(AppContext.BaseDirectory, "Loopcatch*.dll").Select(Path.GetFileNameWithoutExtension)
            .Where(n => !n!.EndsWith(".Tests", StringComparison.Ordinal) && n != "Loopcatch.TestSupport");
        Assert.Equal(Layers.Order(StringComparer.Ordinal), shipped.Order(StringComparer.Ordinal));
    }

    /// <summary>The libraries behind the engine (physics, window) are the engine's business alone.</summary>
    [Theory]
    [MemberData(nameof(AboveTheEngine))]
    public void Only_the_engine_names_the_libraries_it_stands_in_front_of(string name)
    {
        var named = Assembly.Load(name).GetReferencedAssemblies().Select(r => r.Name).Where(r => r is "Jitter2" or "Raylib-cs").ToList();
        Assert.True(named.Count == 0, $"{name} references {string.Join(", ", named)}");
    }

    [Fact]
    public void The_game_holds_no_tool()
    {
        var game = Assembly.Load("Loopcatch.Game");
        // What only the tools have: a pointer moved by a program, a timed or measured run, a scene that is not the game.
        var tools = game.GetTypes().Where(t => t.Name is "AutoPlayer" or "MonkeyPlayer" or "LevelSolver" or "ScreenshotTour"
            || t.Name.EndsWith("Bench", StringComparison.Ordinal) || t.Name.EndsWith("Probe", StringComparison.Ordinal) || t.Name == "CurveScene").Select(t => t.FullName);
        Assert.Empty(tools);
    }
}
