using Loopcatch.TextTables;

namespace Loopcatch.Levels;

/// <summary>
/// The campaign's six chapters of ten levels each. Level n belongs to chapter (n − 1) / 10 + 1; levels past the
/// last designed one have no chapter of their own (they are the repeating levels).
/// </summary>
public static class Chapters
{
    /// <summary>Levels per chapter.</summary>
    public const int LevelsPerChapter = 10;

    /// <summary>How many chapters the campaign has.</summary>
    public const int Count = 6;

    /// <summary>The last designed level; the campaign is complete once it is won.</summary>
    public const int LastLevel = Count * LevelsPerChapter;

    /// <summary>The chapter (1 … <see cref="Count"/>) of a designed level, or 0 for a level outside the campaign.</summary>
    public static int Of(int levelNumber) =>
        levelNumber is < 1 or > LastLevel ? 0 : (levelNumber - 1) / LevelsPerChapter + 1;

    /// <summary>The first level of a chapter (1 … <see cref="Count"/>).</summary>
    public static int FirstLevel(int chapter)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chapter, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(chapter, Count);
        return (chapter - 1) * LevelsPerChapter + 1;
    }

    /// <summary>The text key of a chapter's title ("chapter.3.title").</summary>
    public static string TitleKey(int chapter)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chapter, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(chapter, Count);
        return ChapterTitleKeys[chapter - 1];
    }

    private static readonly string[] ChapterTitleKeys =
    [
        TextKey.Chapter1Title, TextKey.Chapter2Title, TextKey.Chapter3Title,
        TextKey.Chapter4Title, TextKey.Chapter5Title, TextKey.Chapter6Title,
    ];
}
