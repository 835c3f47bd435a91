/*
 * Checks how AssetCaching reads, writes, merges and names the bundle catalogue, and how it treats
 * the version file, cached files, load priorities and LZMA containers. The tests share a
 * CacheFolder field that gives them the data folder, the catalogue path and the captured log.
 * CatalogueBytes and DiffBytes lay out input by hand; a test passes it to AssetCaching and then
 * compares the returned table, the bytes on disk and the logged messages. The tag byte of a record
 * runs through many of them: value 1 marks it downloaded, value 2 raw, and tagPos is the offset of
 * that byte in the catalogue.
 */
using Engine;
using game;
using Host.Resources;

namespace Host.Tests.Resources;

public sealed class AssetCachingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so files and log entries do not
    /// carry over from one case to the next.
    /// </summary>
    readonly CacheFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The size is fixed at 10, matching CatalogueBytes. Leaving out the dependencies gives an
    /// empty array, not null, which DiffBytes relies on.
    /// </summary>
    static ResInfo Info(string url, string hash, byte tag = 0, params string[] dependencies) => new(url, hash, 10, dependencies, 0, tag);

    /// <summary>
    /// ToDictionary throws on a repeated url, so duplicate records can only be tested through
    /// CatalogueBytes.
    /// </summary>
    static Dictionary<string, ResInfo> Dict(params ResInfo[] records) => records.ToDictionary(r => r.url);

    /// <summary>A catalogue written by hand, independent of the writer under test.</summary>
    static byte[] CatalogueBytes(int formatVersion, params (string url, string hash, byte tag, string[] deps)[] records)
    {
        // The format is little-endian; the Damaged cases patch single count bytes and depend on
        // that order.
        using var w = new ByteArray(null, new byte[4096]) { useLittleEndian = true };
        w.WriteInt32(formatVersion);
        w.WriteInt32(records.Length);
        foreach (var (url, hash, tag, deps) in records)
        {
            w.WriteString(url);
            w.WriteString(hash);
            w.WriteInt32(10);
            // The tag comes right after the size and before the dependency count. This order is
            // the file format, so moving a line here makes the reader take one field for another.
            w.WriteByte(tag);
            // The count has one byte, so a record can list at most 255 dependencies.
            w.WriteByte((byte)deps.Length);
            foreach (var d in deps) w.WriteString(d);
        }
        return w.GetWriteBytes();
    }

    /// <summary>
    /// A diff has three sections in fixed order: added records, changed records, then removed urls.
    /// Each starts with its own four-byte count, which is written even when it is zero.
    /// </summary>
    static byte[] DiffBytes(ResInfo[] added, ResInfo[] changed, string[] removed)
    {
        using var w = new ByteArray(null, new byte[4096]) { useLittleEndian = true };
        // Added and changed records share one layout; only their position in the diff tells them
        // apart.
        foreach (var section in new[] { added, changed })
        {
            w.WriteInt32(section.Length);
            foreach (var r in section)
            {
                w.WriteString(r.url);
                w.WriteString(r.hashCode);
                w.WriteInt32(r.size);
                w.WriteByte(r.GetNewTag());
                // Dependencies must not be null here, which holds for records made by Info.
                w.WriteByte((byte)r.dependencies!.Length);
                foreach (var d in r.dependencies) w.WriteString(d);
            }
        }
        w.WriteInt32(removed.Length);
        foreach (var url in removed) w.WriteString(url);
        return w.GetWriteBytes();
    }

    /// <summary>
    /// Filtered from the log anew on each access, so a later read also sees warnings logged since
    /// the last one.
    /// </summary>
    List<string> Warnings => folder.log.Where(l => l.type == LogType.Warning).Select(l => l.message).ToList();

    [Fact]
    public void Names_of_remote_files()
    {
        // The hash goes between the name and the extension, after an underscore.
        Assert.Equal("ui/main_1a2b.ab", AssetCaching.AppendHash("ui/main.ab", "1a2b"));
        Assert.Equal("assetbundleconfiglist_57.ab", AssetCaching.AppendHash(ResLoader.assetbundlePathConfigName, "57"));
        Assert.Equal(Config.remoteResUrl + "assets/android", AssetCaching.remoteAssetBundleRoot);
        Assert.Equal(AssetCaching.remoteAssetBundleRoot + "/ui/main_1a2b.ab", AssetCaching.GetUrl("ui/main.ab", "1a2b"));
        // A null hash leaves the name as it is, as the version file needs, since its address must
        // be known before any hash is.
        Assert.Equal(AssetCaching.remoteAssetBundleRoot + "/version.txt", AssetCaching.GetUrl("version.txt", null));
    }

    /// <summary>
    /// Format 2 is the one that is read. Versions 1 and 3 give null like a missing catalogue, and
    /// the log stays empty, unlike for a damaged file.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Another_format_version_reads_as_absent_without_a_message(int formatVersion)
    {
        Assert.Null(AssetCaching.ReadABConfigData(CatalogueBytes(formatVersion, ("a.ab", "h", 0, [])), null));
        Assert.Empty(folder.log);
    }

    [Fact]
    public void Records_are_read_with_their_tags_and_a_later_duplicate_wins()
    {
        // The url a.ab comes twice, first with hash h1 and tag 3, then with h3 and tag 0. The
        // second record replaces the first whole, so the downloaded flag of the first is gone too.
        var bytes = CatalogueBytes(2, ("a.ab", "h1", 3, []), ("b.ab", "h2", 0, ["a.ab", "c.ab"]), ("a.ab", "h3", 0, []));
        var read = AssetCaching.ReadABConfigData(bytes, null)!;
        Assert.Equal(2, read.Count);
        Assert.Equal("h3", read["a.ab"].hashCode);
        Assert.False(read["a.ab"].downloaded);
        Assert.Equal(new[] { "a.ab", "c.ab" }, read["b.ab"].dependencies);
        // tagPos must be the exact index of the tag in the bytes that were read, because
        // SetFileDownloaded later writes to that offset in the file. For a.ab it has to belong to
        // the second record.
        foreach (var info in read.Values) Assert.Equal(info.GetNewTag(), bytes[info.tagPos]);
    }

    [Fact]
    public void The_downloaded_flag_carries_over_only_under_the_same_hash()
    {
        // Three old records cover the cases: same hash and downloaded, downloaded under another
        // hash, and same hash but not downloaded. The fourth, fresh.ab, has no old record at all.
        var old = Dict(Info("same.ab", "h", tag: 1), Info("changed.ab", "old", tag: 1), Info("notdone.ab", "h", tag: 0));
        var bytes = CatalogueBytes(2, ("same.ab", "h", 2, []), ("changed.ab", "new", 0, []), ("notdone.ab", "h", 0, []), ("fresh.ab", "h", 0, []));
        // The reader changes the array it is given, so the comparison below needs a copy taken
        // beforehand.
        var original = (byte[])bytes.Clone();

        var read = AssetCaching.ReadABConfigData(bytes, old)!;

        Assert.True(read["same.ab"].downloaded);
        Assert.True(read["same.ab"].raw);
        // The new tag 2 (raw) gains the old flag 1 (downloaded), which makes 3. The merged tag is
        // written back into the bytes as well as the record.
        Assert.Equal(3, bytes[read["same.ab"].tagPos]);
        Assert.False(read["changed.ab"].downloaded);
        Assert.False(read["notdone.ab"].downloaded);
        // Exactly one byte may change. A write at a wrong offset would damage a hash, a name or a
        // count.
        var differing = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] != original[i]).ToArray();
        Assert.Equal(new[] { read["same.ab"].tagPos }, differing);
    }

    /// <summary>
    /// Uses reference equality, since equal content alone would not show that memory is shared
    /// between the old and the new table.
    /// </summary>
    [Fact]
    public void A_catalogue_read_against_the_current_one_takes_over_its_unchanged_texts_and_lists()
    {
        var current = AssetCaching.ReadABConfigData(CatalogueBytes(2, ("a.ab", "h", 1, ["common.ab"]), ("b.ab", "h", 0, ["common.ab", "a.ab"])), null)!;
        // Paths that repeat, or name a record, are one string within a reading too.
        Assert.Same(current["a.ab"].dependencies![0], current["b.ab"].dependencies![0]);
        // First over Keys returns the key instance stored in the dictionary, which indexing with a
        // literal could not show.
        Assert.Same(current.Keys.First(k => k == "a.ab"), current["b.ab"].dependencies![1]);

        // Here a.ab is unchanged, while b.ab has a new hash and a shorter list. The first takes
        // over the old hash string and array; the second gets its own values.
        var next = AssetCaching.ReadABConfigData(CatalogueBytes(2, ("a.ab", "h", 0, ["common.ab"]), ("b.ab", "h2", 0, ["common.ab"])), current)!;
        Assert.Same(current.Keys.First(k => k == "a.ab"), next.Keys.First(k => k == "a.ab"));
        Assert.Same(current["a.ab"].hashCode, next["a.ab"].hashCode);
        Assert.Same(current["a.ab"].dependencies, next["a.ab"].dependencies);
        Assert.Equal("h2", next["b.ab"].hashCode);
        Assert.Equal(new[] { "common.ab" }, next["b.ab"].dependencies);
        // A changed bundle needs a new record object, otherwise the current table would change
        // while the next one is being read.
        Assert.NotSame(current["b.ab"], next["b.ab"]);
        Assert.True(next["a.ab"].downloaded);
    }

    public static TheoryData<string, byte[]> Damaged
    {
        get
        {
            // Bytes 0 to 3 hold the format version and bytes 4 to 7 the record count, here 02 00
            // 00 00.
            var good = CatalogueBytes(2, ("a.ab", "h", 0, ["dep.ab"]), ("b.ab", "h", 0, []));
            var negativeCount = (byte[])good.Clone();
            negativeCount[4] = 0xFF;
            // The top byte FF sets the sign bit, so the count FF 00 00 FF reads as a negative
            // number.
            negativeCount[7] = 0xFF;
            var hugeCount = (byte[])good.Clone();
            // FF FF FF 7F is 2147483647, a positive count that no check for the sign can catch.
            // Only comparing it with the bytes available, or running out of them, stops the
            // reading.
            hugeCount[4] = hugeCount[5] = hugeCount[6] = 0xFF;
            hugeCount[7] = 0x7F;
            return new()
            {
                { "cut inside a record", good[..20] },
                { "cut inside the last string", good[..^1] },
                { "cut before the count", good[..6] },
                { "negative record count", negativeCount },
                { "far more records counted than the bytes hold", hugeCount },
                { "empty file", [] },
                { "record without url", CatalogueBytes(2, ("", "h", 0, [])) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_catalogue_reads_as_absent_with_a_warning(string name, byte[] bytes)
    {
        // The case name is passed as the message, so a failure tells which damaged input was
        // accepted.
        Assert.True(AssetCaching.ReadABConfigData(bytes, null) == null, name);
        var warning = Assert.Single(Warnings);
        // The warning quotes the format version read so far. The empty file ends before those four
        // bytes, so its warning says 0.
        var version = bytes.Length >= 4 ? "2" : "0";
        Assert.StartsWith("版本文件内容异常，可能是写入不正确:  version:" + version + " message:", warning);
    }

    [Fact]
    public void A_catalogue_round_trips_through_the_stored_file()
    {
        // The third record has neither a hash nor a dependency list. IsSame has to treat those
        // nulls as equal to whatever the reader returns for them.
        var dict = Dict(Info("a.ab", "h1", 1, "b.ab"), Info("b.ab", "h2", 2), new ResInfo("c.ab", null, 3, null, 0, 3));
        var bytes = AssetCaching.WriteMD5ConfigFile(dict, out var error)!;
        Assert.Null(error);
        // The returned array is byte for byte what was stored, so tag offsets found in it also
        // hold for the file.
        Assert.Equal(File.ReadAllBytes(folder.Catalogue), bytes);
        var read = AssetCaching.ReadABConfigData(bytes, null)!;
        Assert.All(dict.Values, d => Assert.True(ResInfo.IsSame(d, read[d.url])));
        Assert.Equal(dict.Values.Select(d => d.GetNewTag()), dict.Keys.Select(k => read[k].GetNewTag()));
        Assert.Empty(Directory.GetFiles(folder.Data, "*.tmp"));
    }

    [Fact]
    public void A_failed_catalogue_write_reports_a_merge_error_and_keeps_the_old_file()
    {
        AssetCaching.WriteMD5ConfigFile(Dict(Info("a.ab", "h")), out _);
        var before = File.ReadAllBytes(folder.Catalogue);
        // 256 dependencies are one more than the count byte can express, which makes the write
        // fail on valid-looking data.
        var tooMany = new ResInfo("x.ab", "h", 1, Enumerable.Range(0, 256).Select(i => $"d{i}.ab").ToArray(), 0, 0);
        Assert.Null(AssetCaching.WriteMD5ConfigFile(Dict(tooMany), out var error));
        Assert.StartsWith("merge error:", error);
        Assert.Equal(before, File.ReadAllBytes(folder.Catalogue));
        // A failed write must not leave its temporary file behind, nor touch the catalogue checked
        // above.
        Assert.Empty(Directory.GetFiles(folder.Data, "*.tmp"));
    }

    [Fact]
    public void A_diff_adds_changes_and_removes_and_the_tags_point_into_the_rewritten_file()
    {
        // All four bundles start as downloaded, so each flag that is missing later was cleared by
        // the diff.
        var start = Dict(Info("keep.ab", "k", 1), Info("same.ab", "s", 1), Info("moved.ab", "m1", 1), Info("gone.ab", "g", 1));
        AssetCaching.ReadABConfigData(AssetCaching.WriteMD5ConfigFile(start, out _)!, null);
        var catalogue = AssetCaching.ReadABConfigData(File.ReadAllBytes(folder.Catalogue), null)!;
        // same.ab keeps its hash s and so stays downloaded, while moved.ab goes from m1 to m2 and
        // loses the flag. Removing never-there.ab, which the table does not hold, is no error.
        var diff = DiffBytes(
            added: [Info("new.ab", "n", 2, "keep.ab")],
            changed: [Info("same.ab", "s"), Info("moved.ab", "m2")],
            removed: ["gone.ab", "never-there.ab"]);

        // Null means success. The table is passed by reference because the merge may put another
        // instance in its place.
        Assert.Null(AssetCaching.ReadABConfigDataWithDiff(ref catalogue, diff));

        Assert.Equal(new[] { "keep.ab", "moved.ab", "new.ab", "same.ab" }, catalogue.Keys.Order());
        Assert.True(catalogue["keep.ab"].downloaded);
        Assert.True(catalogue["same.ab"].downloaded);
        Assert.False(catalogue["moved.ab"].downloaded);
        Assert.Equal("m2", catalogue["moved.ab"].hashCode);
        Assert.True(catalogue["new.ab"].raw);
        Assert.Equal(new[] { "keep.ab" }, catalogue["new.ab"].dependencies);

        var file = File.ReadAllBytes(folder.Catalogue);
        // Added and removed records shift the bytes behind them, so offsets from before the merge
        // would point at the wrong places.
        foreach (var info in catalogue.Values) Assert.Equal(info.GetNewTag(), file[info.tagPos]);

        var moved = catalogue["moved.ab"];
        // Update changes only the record in memory; the call after it stores the new tag at the
        // record's offset. Both are needed to keep table and file in step.
        moved.Update(true);
        AssetCaching.SetFileDownloaded(moved.tagPos, moved.GetNewTag());
        var after = File.ReadAllBytes(folder.Catalogue);
        Assert.Equal(new[] { moved.tagPos }, Enumerable.Range(0, file.Length).Where(i => file[i] != after[i]));
        Assert.True(AssetCaching.ReadABConfigData(after, null)!["moved.ab"].downloaded);
    }

    [Fact]
    public void A_diff_changing_an_unknown_bundle_fails_with_the_missing_key_message_and_leaves_the_file()
    {
        var catalogue = Dict(Info("a.ab", "h", 1));
        AssetCaching.WriteMD5ConfigFile(catalogue, out _);
        var before = File.ReadAllBytes(folder.Catalogue);

        // A changed record must already exist in the table. An unknown url gives the text of the
        // dictionary's own exception as the result, and nothing is thrown.
        var error = AssetCaching.ReadABConfigDataWithDiff(ref catalogue, DiffBytes([], [Info("nope.ab", "h")], []));

        Assert.Equal(new KeyNotFoundException("The given key 'nope.ab' was not present in the dictionary.").Message, error);
        Assert.Equal(before, File.ReadAllBytes(folder.Catalogue));
    }

    [Fact]
    public void A_diff_that_adds_a_record_and_then_fails_leaves_the_table_as_it_was()
    {
        var catalogue = Dict(Info("a.ab", "h", 1));
        var table = catalogue;
        // The added section is valid and comes first, so the merge has already accepted a record
        // when the unknown changed one stops it.
        var diff = DiffBytes([Info("added.ab", "h")], [Info("nope.ab", "h")], []);

        Assert.NotNull(AssetCaching.ReadABConfigDataWithDiff(ref table, diff));

        // Both checks are needed: the caller's variable still refers to the same table, and that
        // table has not gained added.ab.
        Assert.Same(catalogue, table);
        Assert.Equal(["a.ab"], catalogue.Keys);
        Assert.True(catalogue["a.ab"].downloaded);
    }

    /// <summary>
    /// Records are separated by spaces and written as url&gt;dependencies, with commas between the
    /// dependencies. The reported path starts and ends at the same bundle and leaves out what only
    /// leads to the loop, such as top.ab, and side branches such as w.ab.
    /// </summary>
    [Theory]
    [InlineData("a.ab>b.ab b.ab>a.ab", "a.ab -> b.ab -> a.ab")]
    [InlineData("top.ab>a.ab a.ab>a.ab", "a.ab -> a.ab")]
    [InlineData("x.ab>y.ab y.ab>z.ab,w.ab z.ab>x.ab w.ab>", "x.ab -> y.ab -> z.ab -> x.ab")]
    public void A_catalogue_with_a_dependency_cycle_reads_as_damaged_naming_the_cycle(string records, string cycle)
    {
        // "w.ab>" splits into the url and an empty text; dropping empty entries turns that into no
        // dependencies instead of one without a name.
        var parsed = records.Split(' ').Select(r => r.Split('>')).Select(r => (r[0], "h", (byte)0, r[1].Split(',', StringSplitOptions.RemoveEmptyEntries))).ToArray();
        Assert.Null(AssetCaching.ReadABConfigData(CatalogueBytes(2, parsed), null));
        Assert.Equal(["dependency cycle in the catalogue: " + cycle], Warnings);
    }

    [Fact]
    public void A_long_chain_of_dependencies_is_no_cycle_and_does_not_exhaust_the_stack()
    {
        // Bundle i depends on bundle i-1, so the chain is 200,000 deep. A recursive search could
        // overflow the stack, which ends the whole test process and not just this test.
        var chain = Enumerable.Range(0, 200_000).ToDictionary(i => $"{i}.ab", i => Info($"{i}.ab", "h", 0, i == 0 ? [] : [$"{i - 1}.ab"]));
        Assert.Null(DependencyCycle.Find(chain));
        // Pointing the last link back at the top closes the loop through every bundle.
        chain["0.ab"] = Info("0.ab", "h", 0, "199999.ab");
        Assert.StartsWith("0.ab -> 199999.ab -> 199998.ab -> ", DependencyCycle.Find(chain));
    }

    [Fact]
    public void A_diff_that_makes_a_cycle_fails_naming_it_and_leaves_the_file_and_the_table()
    {
        // b.ab already depends on a.ab. The diff makes a.ab depend on b.ab, so neither side has a
        // cycle alone and only the merged table can show it.
        var catalogue = Dict(Info("a.ab", "h", 1), Info("b.ab", "h", 1, "a.ab"));
        var table = catalogue;
        AssetCaching.WriteMD5ConfigFile(catalogue, out _);
        var before = File.ReadAllBytes(folder.Catalogue);

        var error = AssetCaching.ReadABConfigDataWithDiff(ref table, DiffBytes([], [Info("a.ab", "h", 0, "b.ab")], []));

        Assert.Equal("dependency cycle in the catalogue: a.ab -> b.ab -> a.ab", error);
        Assert.Equal(before, File.ReadAllBytes(folder.Catalogue));
        Assert.Same(catalogue, table);
    }

    [Fact]
    public void A_damaged_diff_returns_its_error_text()
    {
        var catalogue = Dict(Info("a.ab", "h", 1));
        var diff = DiffBytes([Info("b.ab", "h")], [], []);
        // The diff ends with the four-byte count of removed urls; cutting three bytes leaves one
        // of them.
        Assert.NotNull(AssetCaching.ReadABConfigDataWithDiff(ref catalogue, diff[..^3]));
        // Four FF bytes read as -1, the count of the added section, and the error has to say that
        // it is negative.
        Assert.Contains("negative", AssetCaching.ReadABConfigDataWithDiff(ref catalogue, Hex.Parse("FF FF FF FF")));
        // The catalogue was never written in this test, so a file here would mean that a failed
        // merge stored something.
        Assert.False(File.Exists(folder.Catalogue));
    }

    [Fact]
    public void SetFileDownloaded_failures_are_warnings_and_never_damage_the_catalogue()
    {
        // With no catalogue on disk the call only warns. It must not create the file, since one
        // with a lone tag byte would read as damaged.
        AssetCaching.SetFileDownloaded(21, 1);
        Assert.StartsWith("SetFileDownloaded:", Assert.Single(Warnings));
        Assert.False(File.Exists(folder.Catalogue));

        var bytes = AssetCaching.WriteMD5ConfigFile(Dict(Info("a.ab", "h")), out _)!;
        // The offsets are one past the last byte, far beyond it, inside the format version, and
        // negative. Each adds one warning to the first, which makes five.
        foreach (var offset in new[] { bytes.Length, bytes.Length + 100, 0, -1 }) AssetCaching.SetFileDownloaded(offset, 1);
        Assert.Equal(bytes, File.ReadAllBytes(folder.Catalogue));
        Assert.Equal(5, Warnings.Count);
    }

    [Fact]
    public void The_version_file()
    {
        var path = folder.Data + "/version.txt";
        Assert.Equal(0, AssetCaching.GetVersion());
        // A missing version file counts as version 0 and is reported once.
        Assert.StartsWith("首次启动或者版本文件被删除", Assert.Single(Warnings));

        File.WriteAllText(path, " 12 ");
        Assert.Equal(12, AssetCaching.GetVersion());
        // A byte order mark, a line feed, the digits 42 and a line end: all but the digits must be
        // ignored.
        File.WriteAllBytes(path, Hex.Parse("EF BB BF 0A 34 32 0D 0A"));
        Assert.Equal(42, AssetCaching.GetVersion());
        File.WriteAllText(path, "abc");
        Assert.Equal(0, AssetCaching.GetVersion());
        // Still the one warning from the missing file, so unreadable text gives 0 silently.
        Assert.Single(Warnings);

        AssetCaching.SetVersion(57);
        Assert.Equal(57, AssetCaching.GetVersion());
    }

    [Fact]
    public void Cached_files_are_found_and_deleted()
    {
        Directory.CreateDirectory(folder.Data + "/ui");
        File.WriteAllText(folder.Data + "/ui/main.ab", "x");
        Assert.True(AssetCaching.IsCached("ui/main.ab"));
        AssetCaching.DeleteFromCache("ui/main.ab");
        Assert.False(AssetCaching.IsCached("ui/main.ab"));
        // Deleting a file that is already gone must not throw.
        AssetCaching.DeleteFromCache("ui/main.ab");
    }

    /// <summary>
    /// Covers climbing out with dots, absolute paths, and the backslash, drive and share forms,
    /// which are refused even where the platform would take them for plain names. An empty path is
    /// refused as well, since it names no file.
    /// </summary>
    [Theory]
    [InlineData("../outside.ab")]
    [InlineData("ui/../../outside.ab")]
    [InlineData("/tmp/outside.ab")]
    [InlineData("ui\\..\\..\\outside.ab")]
    [InlineData("C:/outside.ab")]
    [InlineData("//server/share/outside.ab")]
    [InlineData("")]
    public void A_path_that_leaves_the_cache_is_never_touched(string url)
    {
        var outside = Path.Combine(folder.root, "outside.ab");
        // A real file outside the cache folder lets the test see that a refused delete did not
        // happen anyway.
        File.WriteAllText(outside, "keep");
        Assert.Throws<ArgumentException>(() => AssetCaching.IsCached(url));
        Assert.Throws<ArgumentException>(() => AssetCaching.DeleteFromCache(url));
        Assert.Throws<ArgumentException>(() => CachePath.InPackage(url));
        Assert.True(File.Exists(outside));
        Assert.False(CachePath.IsSafe(url));
    }

    /// <summary>
    /// The first and last step of each band are tested. The enum is written with its namespace
    /// because ThreadPriority also exists in System.Threading.
    /// </summary>
    [Theory]
    [InlineData(AssetPriority.Low1, Engine.ThreadPriority.Low)]
    [InlineData(AssetPriority.Low3, Engine.ThreadPriority.Low)]
    [InlineData(AssetPriority.BelowNormal1, Engine.ThreadPriority.BelowNormal)]
    [InlineData(AssetPriority.BelowNormal3, Engine.ThreadPriority.BelowNormal)]
    [InlineData(AssetPriority.Normal1, Engine.ThreadPriority.Normal)]
    [InlineData(AssetPriority.Normal3, Engine.ThreadPriority.Normal)]
    [InlineData(AssetPriority.High1, Engine.ThreadPriority.High)]
    [InlineData(AssetPriority.High3, Engine.ThreadPriority.High)]
    public void Load_priorities_map_to_loading_thread_priorities(AssetPriority priority, Engine.ThreadPriority expected)
    {
        Assert.Equal(expected, AssetCaching.ConvertEnginePriority(priority));
    }

    [Fact]
    public void An_lzma_container_decodes_in_memory()
    {
        // The number repeats only after 97 entries and the text has multi-byte characters, so the
        // decoder gets both literals and long matches.
        var data = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 5000).Select(i => $"资源{i % 97} ")));
        Assert.Equal(data, AssetCaching.DecompressLZMA(Lzma.Encode(data)));
        // This is a 13-byte header with size 0 and no data. It decodes to an empty array, which
        // callers must tell apart from null, the sign of failure.
        Assert.Empty(AssetCaching.DecompressLZMA(Hex.Parse("5D 00 00 80 00 00 00 00 00 00 00 00 00"))!);
        Assert.Empty(folder.log);
    }

    public static TheoryData<string, byte[]> BrokenContainers
    {
        get
        {
            var good = Lzma.Encode(new byte[5000]);
            var damaged = (byte[])good.Clone();
            // Byte 13 is the first one after the header. An LZMA stream starts with a zero byte,
            // so 0x80 makes it invalid.
            damaged[13] = 0x80;
            var lying = (byte[])good.Clone();
            // The size is stored with its highest byte first, so byte 12 is the lowest. 5000 is
            // 0x1388, and FF there turns it into 0x13FF, or 5119, more than the data yields.
            lying[12] = 0xFF;
            return new()
            {
                { "negative size", Hex.Parse("5D 00 00 80 00 FF FF FF FF FF FF FF FF 00") },
                { "size above 2147483647", Hex.Parse("5D 00 00 80 00 00 00 00 00 80 00 00 00 00") },
                { "short header", Hex.Parse("5D 00 00 80 00 00 00") },
                { "damaged data", damaged },
                { "cut off", good[..^6] },
                { "size field larger than the data", lying },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BrokenContainers))]
    public void A_broken_lzma_container_is_absent_with_an_error(string name, byte[] container)
    {
        Assert.True(AssetCaching.DecompressLZMA(container) == null, name);
        // A broken container is logged once, as an error and not as a warning like a damaged
        // catalogue.
        Assert.Equal(LogType.Error, Assert.Single(folder.log).type);
    }
}
