/*
 * Pins the arithmetic between level numbers and chapters: ten levels to a chapter, six chapters.
 * The two directions treat bad input differently, and both ways are held here.
 */
using Loopcatch.Levels;
using Xunit;

namespace Game.Tests;

public class ChaptersTests
{
    /// <summary>
    /// A level outside 1 to 60 answers chapter 0 rather than throwing.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(59, 6)]
    [InlineData(60, 6)]
    [InlineData(61, 0)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void A_level_belongs_to_its_chapter_of_ten(int level, int chapter) =>
        Assert.Equal(chapter, Chapters.Of(level));

    [Fact]
    public void Every_chapter_starts_where_the_last_one_ended_and_has_a_title()
    {
        for (var chapter = 1; chapter <= Chapters.Count; chapter++)
        {
            Assert.Equal(chapter, Chapters.Of(Chapters.FirstLevel(chapter)));
            // For chapter 1 this asks about level 0, which gives 0, so the formula needs no
            // special case.
            Assert.Equal(chapter - 1, Chapters.Of(Chapters.FirstLevel(chapter) - 1));
            Assert.Equal($"chapter.{chapter}.title", Chapters.TitleKey(chapter));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => Chapters.FirstLevel(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => Chapters.TitleKey(0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_chapter_outside_the_six_is_refused_by_name_not_answered_with_a_level_or_key(int chapter)
    {
        // Asking from a chapter throws, unlike asking from a level.
        Assert.Throws<ArgumentOutOfRangeException>(() => Chapters.FirstLevel(chapter));
        Assert.Throws<ArgumentOutOfRangeException>(() => Chapters.TitleKey(chapter));
    }
}
