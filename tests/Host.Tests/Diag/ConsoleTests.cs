/*
 * Tests the in-game debug console: how log lines are cut into chunks, coloured and drawn, which
 * errors are kept, and how a finger gesture plus a password opens it. The console is a static
 * instance, so host state is reset around each test, and most tests begin with SetUp, which loads
 * its interface and registers it. Nothing refreshes the console by itself here: the runner moves
 * time and input, and the test then calls Update. Messages that go on to the engine's log are read
 * from a capture.
 */
using Engine;
using Engine.UI;
using Host.Diag;
using Host.Resources;
using Host.Util;

namespace Host.Tests.Diag;

/// <summary>The debug console set up from the game's shipped template and settings, refreshed as the boot
/// component's fixed tick does.</summary>
public sealed class ConsoleTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly LogCapture engineLog = new();

    public ConsoleTests()
    {
        // The reset clears what earlier tests left; the path and the scenes follow it because
        // SetUp loads the console's interface from the shipped files.
        HostStatics.Reset();
        Application.streamingAssetsPath = Repository.PathOf("game", "shipped");
        Host.Boot.Scenes.Register();
    }

    public void Dispose()
    {
        engineLog.Dispose();
        HostStatics.Reset();
    }

    /// <summary>
    /// Loads the interface before registering, and fails here if the console did not come up, so
    /// later failures are about behaviour and not about set-up.
    /// </summary>
    static OutPutPanel SetUp()
    {
        var console = OutPutPanel.ins;
        console.PreLoadUIRes();
        console.Register();
        Assert.True(console.inited);
        return console;
    }

    static string Chars(char c, int n) => new(c, n);

    /// <summary>
    /// Copies the list under the console's own lock, so a test compares a fixed snapshot.
    /// </summary>
    static string[] Chunks(OutPutPanel console)
    {
        lock (console.locker) return console.logs.ToArray();
    }

    /// <summary>
    /// Follows the chunk sizes line by line, with lines pushed raw so that their lengths are exact.
    /// </summary>
    [Fact]
    public void Log_chunks_stay_under_5000_characters_and_only_the_last_four_are_kept()
    {
        var console = SetUp();
        for (int i = 0; i < 60; i++) console.PushLog(Chars('a', 100));
        // 49 lines make 4900; the 50th would reach 5000, which is no longer under the limit, so it
        // opens a second chunk that ends up with the remaining 11 lines, 1100 characters.
        Assert.Equal(new[] { 4900, 1100 }, Chunks(console).Select(c => c.Length));

        // A line that is itself 5000 long is not split but gets a chunk of its own, and the next
        // 100 characters cannot join it.
        console.PushLog(Chars('b', 5000));
        console.PushLog(Chars('c', 100));
        Assert.Equal(new[] { 4900, 1100, 5000, 100 }, Chunks(console).Select(c => c.Length));

        // A fifth chunk pushes out the oldest, the one of 4900.
        console.PushLog(Chars('d', 6000));
        Assert.Equal(new[] { 1100, 5000, 100, 6000 }, Chunks(console).Select(c => c.Length));
        Assert.Equal(Chars('d', 6000), Chunks(console)[^1]);
    }

    /// <summary>
    /// The pattern is anchored at both ends, so a stack trace in the line would fail the match. The
    /// line starts with its own line break, which lets lines be joined as they are.
    /// </summary>
    [Theory]
    [InlineData(LogType.Error, "<color=red>m</color>")]
    [InlineData(LogType.Exception, "<color=red>m</color>")]
    [InlineData(LogType.Assert, "<color=red>m</color>")]
    [InlineData(LogType.Warning, "<color=yellow>m</color>")]
    [InlineData(LogType.Log, "<color=white>m</color>")]
    public void A_line_is_stamped_with_the_local_time_and_coloured_by_its_type(LogType type, string coloured)
    {
        var line = OutPutPanel.ins.formatLog("m", "stack is not shown", type);
        Assert.Matches(@"^\n<size=14>\[\d{2}:\d{2}:\d{2}\.\d{3}\]</size>" + System.Text.RegularExpressions.Regex.Escape(coloured) + "$", line);
    }

    [Fact]
    public void Before_set_up_lines_reach_the_engine_log_and_after_it_only_errors_do()
    {
        Log.log("early");
        Log.logWarning("early warning");
        Assert.Equal(new[] { "early", "early warning" }, engineLog.All());

        var console = SetUp();
        engineLog.Clear();
        Log.log("plain");
        Log.logWarning("careful");
        Log.logError("broken");
        // The tag holds the resource version and Log.svnver, as the bug report test shows with
        // 12.345; neither is set in this test, so both are 0.
        Assert.Equal(new[] { "<v:0.0>broken" }, engineLog.All());
        var text = string.Concat(Chunks(console));
        Assert.Contains("<color=white>plain</color>", text);
        Assert.Contains("<color=yellow>careful</color>", text);
        Assert.Contains("<color=red><v:0.0>broken</color>", text);
    }

    /// <summary>
    /// Ten errors are logged: the error list stops at three, while the ordinary log goes on to the
    /// tenth.
    /// </summary>
    [Fact]
    public void The_error_tab_shows_the_first_three_errors_of_the_run()
    {
        var console = SetUp();
        for (int i = 0; i < 10; i++) Debug.LogError("error " + i);
        Log.log("not an error");

        // Single, because the three errors share one text; the pattern then picks them out in
        // order.
        var kept = console.errlogs.Single();
        Assert.Equal(new[] { "error 0", "error 1", "error 2" },
            System.Text.RegularExpressions.Regex.Matches(kept, "error \\d").Select(m => m.Value));
        Assert.DoesNotContain("not an error", kept);
        Assert.Contains("error 9", string.Concat(Chunks(console)));

        console.OnShowPanels();
        console.OnTabChange(OutPutPanel.ERRLOGGER);
        Assert.Equal(kept, console.panels[OutPutPanel.ERRLOGGER]!.texts[0].text);
    }

    [Fact]
    public void The_refresh_writes_each_chunk_into_its_own_text_at_most_every_tenth_of_a_second()
    {
        var console = SetUp();
        console.OnShowPanels();
        // More than 0.1 s passes first, so the following Update does refresh and starts the
        // interval that the next one falls into.
        runner.RunFor(0.2);
        console.Update();
        // The messages alone come to 4800 characters, which would fit in one chunk; the stamp and
        // colour tags around each take the total past the limit and give a second chunk.
        for (int i = 0; i < 60; i++) console.log(Chars('x', 80));
        console.Update();
        var panel = console.panels[OutPutPanel.LOGGER]!;
        Assert.Single(panel.texts);
        // No time has passed since the last refresh, so the new lines wait: the panel still has
        // one text and the dirty flag stays set.
        Assert.True(console.loggerDirty, "refreshed again within 0.1 s");

        runner.RunFor(0.1);
        console.Update();
        Assert.False(console.loggerDirty);
        Assert.Equal(Chunks(console), panel.texts.Select(t => t.text));
        Assert.True(panel.texts.Count >= 2, "every chunk gets a text of its own");
        Assert.All(panel.texts, t => Assert.Equal("text", t.node.name));
    }

    /// <summary>Puts <paramref name="fingers"/> fingers down, drags them for a while and lifts them, with the console
    /// refreshed on every frame as the main loop does.</summary>
    void Gesture(OutPutPanel console, int fingers)
    {
        void Frame(double seconds)
        {
            runner.RunFor(seconds, 0.02);
            console.Update();
        }
        // The fingers start 60 apart, and each then moves right by 5 in each of eight steps, 40 in
        // all. The movement is what makes this an entry, as the test with resting fingers shows.
        for (int f = 0; f < fingers; f++) Input.SetTouch(f, new Vector2(100 + 60 * f, 100), true);
        Frame(0.02);
        for (int step = 1; step <= 8; step++)
        {
            for (int f = 0; f < fingers; f++) Input.SetTouch(f, new Vector2(100 + 60 * f + 5 * step, 100), true);
            Frame(0.02);
        }
        for (int f = 0; f < fingers; f++) Input.SetTouch(f, default, false);
        // Frames with no finger down let the console see the lift before the next gesture begins.
        // A whole gesture lasts about 0.34 s, so three in a row stay well within the 3 s allowed
        // between entries.
        for (int i = 0; i < 8; i++) Frame(0.02);
    }

    static bool PasswordShown(OutPutPanel console) => console.elems!.GetElement("pswpanel")!.activeLocal;

    void TypePassword(OutPutPanel console, string text) => console.elems!.GetElement<InputField>("psw")!.text = text;

    /// <summary>
    /// Plays the sequence 3, 2, 3 twice: first with a wrong password, which closes the panel and
    /// leaves the console shut, then with the right one. The second round needs the full gesture
    /// again.
    /// </summary>
    [Fact]
    public void The_unlock_gesture_shows_the_password_panel_and_only_the_password_opens_the_console()
    {
        var console = SetUp();
        Assert.Equal(new[] { 3, 2, 3 }, console.touchpsw);
        Assert.False(console.pswok);

        Gesture(console, 3);
        Gesture(console, 2);
        Assert.False(PasswordShown(console));
        Gesture(console, 3);
        Assert.True(PasswordShown(console));

        TypePassword(console, "wrong");
        console.onConfirmPsw();
        Assert.False(PasswordShown(console));
        Assert.False(console.frame!.activeLocal);

        foreach (int fingers in console.touchpsw) Gesture(console, fingers);
        Assert.True(PasswordShown(console));
        // The password comes from the console's loaded settings, so the test holds no copy of it.
        TypePassword(console, console.psw!);
        console.onConfirmPsw();
        Assert.True(console.frame!.activeLocal);
        Assert.True(console.pswok);
        Assert.True(console.elems!.GetElement("btnShow")!.activeLocal);
        Assert.False(PasswordShown(console));
    }

    /// <summary>
    /// Two ways to lose progress: a wrong count sets the position back to 0, and a pause discards
    /// what was entered before it.
    /// </summary>
    [Fact]
    public void A_wrong_or_slow_gesture_starts_over()
    {
        var console = SetUp();
        Gesture(console, 3);
        Gesture(console, 2);
        Gesture(console, 2);
        Assert.False(PasswordShown(console));
        Assert.Equal(0, console.inputPos);

        // An entry more than 3 s after the one before starts a new sequence, so the early 3 is forgotten.
        Gesture(console, 3);
        runner.RunFor(3.1);
        Gesture(console, 3);
        Gesture(console, 2);
        // Counted from after the pause, the entries so far are 3 and 2, so one more 3 completes
        // the sequence.
        Assert.False(PasswordShown(console));
        Gesture(console, 3);
        Assert.True(PasswordShown(console));
    }

    /// <summary>
    /// Uses the right finger counts in the right order but without movement, so the missing drag is
    /// the one reason for no entry.
    /// </summary>
    [Fact]
    public void Fingers_that_rest_or_only_touch_make_no_entry()
    {
        var console = SetUp();
        foreach (int fingers in console.touchpsw)
        {
            for (int f = 0; f < fingers; f++) Input.SetTouch(f, new Vector2(50 * f, 50), true);
            for (int i = 0; i < 10; i++)
            {
                runner.Step(0.02);
                console.Update();
            }
            for (int f = 0; f < fingers; f++) Input.SetTouch(f, default, false);
            runner.RunFor(0.2, 0.02);
            console.Update();
        }
        Assert.Equal(0, console.inputPos);
        Assert.False(PasswordShown(console));
    }

    [Fact]
    public void Tapping_the_password_panel_background_closes_it_only_after_five_seconds()
    {
        var console = SetUp();
        foreach (int fingers in console.touchpsw) Gesture(console, fingers);
        Assert.True(PasswordShown(console));
        runner.RunFor(1);
        console.onCancelPsw();
        Assert.True(PasswordShown(console));
        // With the second before it this makes at least 5.1 s since the panel appeared, just past
        // the limit.
        runner.RunFor(4.1);
        console.onCancelPsw();
        Assert.False(PasswordShown(console));
    }

    /// <summary>
    /// Before set-up the call has no effect: nothing is initialised and no node is created.
    /// Afterwards it opens the console and marks the password as given, with no gesture needed.
    /// </summary>
    [Fact]
    public void A_script_can_open_the_console_directly_but_not_before_it_is_set_up()
    {
        OutPutPanel.ins.ShowLog();
        Assert.False(OutPutPanel.ins.inited);
        Assert.Null(SceneNode.Find("outputPanel"));
        var console = SetUp();
        Assert.False(console.frame!.activeLocal);
        console.ShowLog();
        Assert.True(console.frame!.activeLocal);
        Assert.True(console.pswok);
        console.OnHidePanels();
        Assert.False(console.frame.activeLocal);
        Assert.False(console.canProfiler);
    }

    /// <summary>
    /// The versions are set to 12 and 345 to show where each lands in the tag; the second report
    /// must leave no line of its own.
    /// </summary>
    [Fact]
    public void A_bug_report_logs_the_first_error_only()
    {
        ResLoader.assetbundleVersion = 12;
        Log.svnver = 345;
        BugReport.Report("first");
        BugReport.Report("second");
        Assert.True(BugReport.happened);
        Assert.Equal(new[] { "<v:12.345>first" }, engineLog.Of(LogType.Error));
    }
}
