/*
 * Registers two small clips in the process-wide clip library and checks sharing, refusal of bad
 * entries and lookup by name. Registration runs through a lazy value that the constructor touches,
 * because xUnit builds a new instance for each test case and the library refuses a name it already
 * holds. A counter in the tone's maker shows how often the samples were really made.
 */
using Skyway.Engine.Audio;

namespace Skyway.Engine.Tests.Audio;

/// <summary>The clip library as a registry: what goes in, what it hands out and what it refuses.</summary>
public class ClipLibraryTests
{
    /// <summary>
    /// Counts runs of the tone's maker; raised with Interlocked because the clip is asked for from
    /// several threads.
    /// </summary>
    static int made;

    // Registered once for the whole test run: the library lives as long as the process.
    static readonly Lazy<bool> Registered = new(() =>
    {
        ClipLibrary.Register("test-tone", loops: false, () =>
        {
            Interlocked.Increment(ref made);
            return [0f, 0.5f, -0.5f, 0f];
        });
        ClipLibrary.Register("test-loop", loops: true, () => new float[8]);
        return true;
    });

    public ClipLibraryTests() => _ = Registered.Value;

    [Fact]
    public void A_registered_clip_is_made_once_and_shared()
    {
        // Eight parallel requests race for the first making of the clip; they must end with one
        // object and one run of the maker.
        var clips = new AudioClip[8];
        Parallel.For(0, clips.Length, i => clips[i] = ClipLibrary.Get("test-tone"));
        Assert.All(clips, c => Assert.Same(clips[0], c));
        Assert.Equal(1, made);
        Assert.Equal(("test-tone", ClipLibrary.SampleRate, 1), (clips[0].Name, clips[0].SampleRate, clips[0].Channels));
        Assert.Equal([0f, 0.5f, -0.5f, 0f], clips[0].Samples);
        // Generate gives a separate clip, so this stays below the check of the counter.
        Assert.NotSame(clips[0], ClipLibrary.Generate("test-tone"));
        Assert.False(ClipLibrary.IsLoop("test-tone"));
        Assert.True(ClipLibrary.IsLoop("test-loop"));
        Assert.Contains("test-loop", ClipLibrary.Names);
    }

    [Theory]
    [InlineData("test-tone", false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("test-none", true)]
    public void A_second_clip_of_a_name_a_blank_name_or_no_maker_is_refused(string name, bool noMaker)
    {
        Func<float[]> make = () => new float[4];
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentNullException for the missing maker.
        Assert.ThrowsAny<ArgumentException>(() => ClipLibrary.Register(name, false, noMaker ? null! : make));
        // A refused call must leave the list of names as it was: the tone still appears once, and
        // the name without a maker is absent.
        if (name == "test-tone") Assert.Equal(1, ClipLibrary.Names.Count(n => n == name));
        else if (name.Trim().Length > 0) Assert.DoesNotContain(name, ClipLibrary.Names);
    }

    /// <summary>
    /// Names match exactly: neither a capital letter nor a trailing space is forgiven.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Test-tone")]
    [InlineData("test-tone ")]
    [InlineData("horn")]
    public void Unknown_name_throws_naming_it(string name)
    {
        var ex = Assert.Throws<ArgumentException>(() => ClipLibrary.Get(name));
        Assert.Contains($"'{name}'", ex.Message);
        Assert.Throws<ArgumentException>(() => ClipLibrary.IsLoop(name));
    }

    [Fact]
    public void Null_name_throws()
    {
        Assert.Throws<ArgumentNullException>(() => ClipLibrary.Get(null!));
    }
}
