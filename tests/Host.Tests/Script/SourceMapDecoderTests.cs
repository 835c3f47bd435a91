/*
 * Checks SourceMap without a script host: Parse reads a map's JSON, and Original turns a compiled
 * line and column, both counted from 1, into a source place. One test looks up places in a fixed
 * map, the other feeds Parse damaged maps.
 */
using Vyn;

namespace Host.Tests.Script;

public class SourceMapDecoderTests
{
    // The compiler's map of a four-line function below two lines of its own: compiled lines 4-7 are source lines 1-4.
    const string Map = """
        {"version":3,"file":"m.js","sourceRoot":"/","sources":["game/m.ts"],"names":[],"mappings":";;AAAA,cAGC;AAHD,SAAgB,CAAC,CAAC,CAAS;IACzB,MAAM,CAAC,GAAW,CAAC,GAAG,CAAC,CAAC;IACxB,MAAM,IAAI,KAAK,CAAC,OAAO,GAAG,CAAC,CAAC,CAAC;AAC/B,CAAC"}
        """;

    [Theory]
    [InlineData(6, 11, "game/m.ts:3:9")]
    [InlineData(6, 5, "game/m.ts:3:3")]
    [InlineData(6, 1, "game/m.ts:3:3")]
    [InlineData(5, 11, "game/m.ts:2:9")]
    [InlineData(4, 12, "game/m.ts:1:19")]
    [InlineData(1, 1, null)]
    [InlineData(0, 1, null)]
    [InlineData(99, 1, null)]
    public void A_compiled_place_maps_to_the_nearest_mapped_place_before_it(int line, int column, string? expected)
    {
        var place = SourceMap.Parse(Map).Original(line, column);
        // The pattern does not match a null place, so a failed lookup compares as null.
        Assert.Equal(expected, place is var (s, l, c) ? $"{s}:{l}:{c}" : null);
    }

    [Theory]
    [InlineData("""{"version":3,"sources":["a.ts"],"mappings":"AAAA,C*"}""", "no base64 digit")]
    [InlineData("""{"version":3,"sources":["a.ts"],"mappings":"ACAA"}""", "outside its sources")]
    [InlineData("""{"version":3,"sources":["a.ts"],"mappings":"AAAg"}""", "end inside a number")]
    [InlineData("""{"version":3,"sources":["a.ts"],"mappings":"A//////////A"}""", "end inside a number")]
    [InlineData("""{"version":2,"sources":[],"mappings":""}""", "version 3")]
    [InlineData("""{"version":3,"mappings":""}""", "not a source map")]
    [InlineData("""[1]""", "not a source map")]
    [InlineData("""not json""", "not a source map")]
    public void A_damaged_map_is_refused(string json, string reason)
    {
        // Assert.Throws wants exactly FormatException, so Parse may not let the JSON reader's own
        // exception through for text that is not JSON.
        var e = Assert.Throws<FormatException>(() => SourceMap.Parse(json));
        Assert.Contains(reason, e.Message);
    }
}
