using Loopcatch;
using Loopcatch.App;
using Loopcatch.Audio;

namespace Game.Tests;

/// <summary>`--export-sounds DIR` with a folder or files it must not use.</summary>
public sealed class ExportRefusalTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lc-export-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public ExportRefusalTests() => Directory.CreateDirectory(_root);

    private int Export(string folder) => GameRunner.ExportSounds(folder, _out, _err);

    [Fact]
    public void A_file_given_as_the_folder_is_refused_with_exit_2_and_left_alone()
    {
        var file = Path.Combine(_root, "notes.txt");
        File.WriteAllText(file, "mine");
        Assert.Equal(CommandLine.ExitBadInput, Export(file));
        Assert.Contains("is a file, not a folder", _err.ToString());
        Assert.Contains(file, _err.ToString());
        Assert.Equal("mine", File.ReadAllText(file));
    }

    [Fact]
    public void A_link_in_place_of_a_sound_file_is_refused_and_neither_it_nor_its_target_is_touched()
    {
        var outside = Path.Combine(_root, "precious.txt");
        File.WriteAllText(outside, "keep me");
        var dir = Path.Combine(_root, "out");
        Directory.CreateDirectory(dir);
        var link = Path.Combine(dir, SoundEffects.FileName(SoundEffect.Coin));
        File.CreateSymbolicLink(link, outside);

        Assert.Equal(CommandLine.ExitBadInput, Export(dir));
        Assert.Contains("coin.wav' is a link", _err.ToString());
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.NotNull(new FileInfo(link).LinkTarget);
        // Checked before anything was written: the folder holds only the link.
        Assert.Equal([link], Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void A_folder_in_place_of_a_sound_file_is_refused()
    {
        var dir = Path.Combine(_root, "out");
        Directory.CreateDirectory(Path.Combine(dir, SoundEffects.MusicFileName));
        Assert.Equal(CommandLine.ExitBadInput, Export(dir));
        Assert.Contains("music-loop.wav' is a folder", _err.ToString());
    }

    [Fact]
    public void A_second_export_replaces_the_first_and_leaves_no_temporary_files()
    {
        var dir = Path.Combine(_root, "nested", "out");
        Assert.Equal(0, Export(dir));
        File.WriteAllText(Path.Combine(dir, "stroke.wav"), "old");
        Assert.Equal(0, Export(dir));
        Assert.Equal(SoundEffects.All.Length + 1, Directory.GetFiles(dir).Length);
        Assert.StartsWith("RIFF", File.ReadAllText(Path.Combine(dir, "stroke.wav"))[..4]);
        Assert.Contains("15 sounds written to", _out.ToString());
    }

    [Fact]
    public void An_empty_folder_name_is_refused_on_the_command_line()
    {
        var err = new StringWriter();
        Assert.Equal(CommandLine.ExitBadInput, CommandLine.Run(["--export-sounds", " "], Modes.Run, new StringWriter(), err));
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }
}
