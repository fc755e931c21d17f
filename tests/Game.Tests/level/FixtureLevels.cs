using Core.Level;
using Core.Resourses;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Game.Tests;

/// <summary>
/// Three small levels kept for the rules tests, so that those do not change with the shipped campaign: one enemy, then
/// two with a hostage between them; a barrel in a crowd, then spikes and a plain pole; a spaceship, an electric pole
/// behind a wall, then a crowd on a third platform.
/// </summary>
internal static class FixtureLevels
{
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Levels");

    public static ResourceHolder Load() => LevelBuilder.LoadResources(Directory);

    public static LevelDefinition Read(string file) =>
        LevelValidator.ValidateDirectory(Directory).Files.Single(f => f.FileName == file).Definition!;
}
