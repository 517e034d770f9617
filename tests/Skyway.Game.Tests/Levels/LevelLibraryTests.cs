using Skyway.Game.Content.Levels;

namespace Skyway.Game.Tests.Levels;

/// <summary>Level data is kept while in use, not for the whole session: a long session must not hold every level it played.</summary>
public sealed class LevelLibraryTests
{
    [Fact]
    public void A_level_not_asked_for_while_others_were_is_read_again_and_reads_the_same()
    {
        var first = LevelLibrary.Load(1);
        foreach (int level in Enumerable.Range(2, LevelLibrary.Kept)) LevelLibrary.Load(level);
        var again = LevelLibrary.Load(1);
        Assert.NotSame(first, again);
        Assert.Equal(first.Pieces.Count, again.Pieces.Count);
        Assert.Equal(first.Length, again.Length);
    }
}
