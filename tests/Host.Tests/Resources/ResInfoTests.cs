/*
 * Pins down how a ResInfo packs its flags into one tag byte and which of its fields count when two
 * entries are compared. The constructor takes url, hash, size, dependencies, tag position and tag.
 * The theories build entries directly and need no fixture or files.
 */
using Host.Resources;

namespace Host.Tests.Resources;

public class ResInfoTests
{
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(3, true, true)]
    public void The_tag_byte_holds_downloaded_and_raw(byte tag, bool downloaded, bool raw)
    {
        var info = new ResInfo("a.ab", "h", 1, null, 30, tag);
        Assert.Equal((downloaded, raw), (info.downloaded, info.raw));
        Assert.Equal(tag, info.GetNewTag());

        // Passing through 0 first shows that UpdateTag replaces the old bits rather than adding to
        // them.
        info.UpdateTag(0);
        Assert.Equal(0, info.GetNewTag());
        info.UpdateTag(tag);
        // Bit 0 is downloaded and bit 1 is raw, so flipping downloaded must equal tag ^ 1: tag 2
        // becomes 3 and raw survives.
        info.Update(!downloaded);
        Assert.Equal((byte)(tag ^ 1), info.GetNewTag());
        Assert.Equal(30, info.tagPos);
    }

    public static TheoryData<string, ResInfo, bool> Comparisons
    {
        get
        {
            // The tag position is fixed at 0 here, so the row that varies it calls the constructor
            // itself.
            static ResInfo Make(string url = "a.ab", string? hash = "h", int size = 1, string[]? deps = null, byte tag = 0) => new(url, hash, size, deps, 0, tag);
            return new()
            {
                { "missing and empty dependency lists", Make(deps: []), true },
                { "downloaded flag and tag position do not count", new ResInfo("a.ab", "h", 1, null, 99, 1), true },
                { "other url", Make(url: "b.ab"), false },
                { "other hash", Make(hash: "g"), false },
                { "absent hash", Make(hash: null), false },
                { "other size", Make(size: 2), false },
                { "raw", Make(tag: 2), false },
                { "extra dependency", Make(deps: ["x.ab"]), false },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void IsSame(string name, ResInfo other, bool same)
    {
        var reference = new ResInfo("a.ab", "h", 1, null, 0, 0);
        Assert.True(same == ResInfo.IsSame(reference, other), name);
        // The swapped call checks symmetry, for instance that a null hash is handled on either
        // side.
        Assert.True(same == ResInfo.IsSame(other, reference), name);
    }

    [Fact]
    public void Dependencies_compare_by_position()
    {
        var ab = new ResInfo("x.ab", "h", 1, ["a.ab", "b.ab"], 0, 0);
        Assert.True(ResInfo.IsSame(ab, new ResInfo("x.ab", "h", 1, ["a.ab", "b.ab"], 0, 0)));
        Assert.False(ResInfo.IsSame(ab, new ResInfo("x.ab", "h", 1, ["b.ab", "a.ab"], 0, 0)));
    }
}
