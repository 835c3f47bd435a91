/*
 * Evaluates script source through a ScriptFixture and checks what `Game.Tools` calls do on the
 * engine side: to nodes, files, scenes and logs. Engine objects reach a script as global
 * properties set by Global, while paths are pasted into the source as literals made by Js. The
 * test framework builds a new instance for each test, so the constructor gives each one its own
 * fixture and temporary folder, and Dispose removes both. Deferred work shows only once f.runner
 * advances, so such tests assert before and after a step. Application paths are static: a test
 * that redirects them calls ForgetPaths afterwards.
 */
using Engine;
using Host.Diag;
using Host.Resources;
using Host.Tests.Script;
using Vyn;

namespace Host.Tests.Util;

/// <summary>The <c>Game.Tools</c> operations that reach beyond one node: destroying children, files, scenes, the
/// crash reporter, the debug console and the shipped files, each called from a script.</summary>
public sealed class ToolsServiceTests : IDisposable
{
    readonly ScriptFixture f = new();
    readonly string folder = Directory.CreateTempSubdirectory("tools").FullName;

    public ToolsServiceTests()
    {
        Application.persistentDataPath = folder;
        AssetCaching.ForgetPaths();
    }

    /// <summary>
    /// The delete is recursive because tests leave files and subfolders behind; a plain delete
    /// throws on a folder that is not empty.
    /// </summary>
    public void Dispose()
    {
        f.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Wraps the value for the fixture's context and sets it on the script's global object, so it
    /// must run before the Eval that uses the bare name.
    /// </summary>
    void Global(string name, object value) => Native.jvm_set_global_property(f.Env, name, MakeJsObjects.MakeJsObject(f.Ctx, value, null));

    /// <summary>
    /// A JSON string literal also reads as a script string, quotes and escapes included: C:\a
    /// becomes "C:\\a". Callers therefore add no quotes of their own.
    /// </summary>
    static string Js(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    sealed class DestroyRecorder : ScriptBehaviour
    {
        /// <summary>
        /// Static, so the names can be read after the components are gone; they also outlast the
        /// test, which has to clear the list first.
        /// </summary>
        public static readonly List<string> destroyed = new();
        protected override void OnDestroy() => destroyed.Add(name);
    }

    [Fact]
    public void ClearChildren_destroys_every_child_at_the_end_of_the_frame_last_child_first()
    {
        DestroyRecorder.destroyed.Clear();
        var list = new SceneNode("list");
        foreach (var name in new[] { "c1", "c2", "c3" })
        {
            var child = new SceneNode(name);
            child.transform.SetParent(list.transform, false);
            child.AddComponent<DestroyRecorder>();
        }
        Global("list", list);

        f.Eval("Game.Tools.ClearChildren(list.transform)");
        // The call only schedules the destruction: all three children are still attached until
        // Step finishes the frame.
        Assert.Equal(3, list.transform.childCount);
        f.runner.Step();
        Assert.Equal(new[] { "c3", "c2", "c1" }, DestroyRecorder.destroyed);
        Assert.Equal(0, list.transform.childCount);
        Assert.False(list.isDestroyed);
    }

    [Fact]
    public void WriteFile_replaces_the_whole_text_and_leaves_nothing_beside_it()
    {
        string path = Path.Combine(folder, "save.txt");
        // The old text is longer than the new one, so a write that failed to truncate would leave
        // a tail behind.
        File.WriteAllText(path, "an older and much longer text");
        // The doubled backslash reaches the script as \n, which it turns into a real line break;
        // the Chinese characters check the encoding as well.
        f.Eval($"Game.Tools.WriteFile({Js(path)}, '存档 1\\n')");
        Assert.Equal("存档 1\n", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(folder));
    }

    [Fact]
    public void WriteFile_into_a_missing_folder_or_onto_a_folder_fails_with_a_script_error_and_changes_nothing()
    {
        string missing = Path.Combine(folder, "nowhere", "save.txt");
        Assert.Contains($"Tools.WriteFile: cannot write {missing}: the folder {Path.GetDirectoryName(missing)} does not exist",
            f.EvalError($"Game.Tools.WriteFile({Js(missing)}, 'x')"));
        Assert.False(Directory.Exists(Path.GetDirectoryName(missing)));

        // GetFiles lists files and not folders, so "taken" itself does not disturb the check that
        // no file was left in the temporary folder.
        string taken = Directory.CreateDirectory(Path.Combine(folder, "taken")).FullName;
        Assert.Contains($"Tools.WriteFile: refused path \"{taken}\": it is not a regular file", f.EvalError($"Game.Tools.WriteFile({Js(taken)}, 'x')"));
        Assert.True(Directory.Exists(taken));
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void ChangeScene_loads_the_named_scene_at_the_end_of_the_frame()
    {
        SceneControl.RegisterScene("next", () => new SceneNode("made by next"));
        var old = new SceneNode("of the old scene");
        f.Eval("Game.Tools.ChangeScene('next')");
        // The old scene outlives the call itself; the switch happens inside Step.
        Assert.False(old.isDestroyed);
        f.runner.Step();
        Assert.Equal("next", SceneControl.activeSceneName);
        Assert.True(old.isDestroyed);
        Assert.NotNull(SceneNode.Find("made by next"));
    }

    [Fact]
    public void SetCrashReportUserId_names_the_user_in_crash_reports()
    {
        f.Eval("Game.Tools.SetCrashReportUserId('player 42')");
        Assert.Equal("player 42", CrashReporter.userId);
    }

    [Fact]
    public void isAnimationPlaying_answers_for_the_current_state_of_a_running_animator_only()
    {
        var animator = new SceneNode("hero").AddComponent<StateAnimator>();
        var layer = animator.AddLayer("base");
        layer.AddState("idle", null);
        layer.AddState("run", null);
        animator.Play("run");
        f.runner.Step();
        Global("animator", animator);

        // Joining both answers with '|' checks them in one evaluation: "run" is playing, "idle" is
        // not.
        Assert.Equal("true|false", f.EvalString("Game.Tools.isAnimationPlaying(animator, 0, 'run') + '|' + Game.Tools.isAnimationPlaying(animator, 0, 'idle')"));
        animator.enabled = false;
        // The same question that was just answered with true turns false once the animator is
        // disabled.
        Assert.Equal("false", f.EvalString("'' + Game.Tools.isAnimationPlaying(animator, 0, 'run')"));
    }

    [Fact]
    public void AddBesizer_aims_and_starts_a_homing_flight_that_ends_at_the_target()
    {
        var shot = new SceneNode("shot");
        var enemy = new SceneNode("enemy");
        enemy.transform.position = new Vector3(5, 0, 0);
        Global("shot", shot);
        Global("enemy", enemy);
        f.Eval("var hits = 0; var flight = Game.Tools.AddBesizer(shot, 20, 45, enemy, function () { hits++; });");
        // A second call with the same arguments returns the flight already under way, compared by
        // identity, and adds no second component.
        Assert.Equal("true", f.EvalString("'' + (Game.Tools.AddBesizer(shot, 20, 45, enemy, function () { hits++; }) === flight)"));
        var flight = Assert.Single(shot.GetComponents<Host.Fx.Besizer>());
        Assert.Equal((20f, 45f, enemy), (flight.speed, flight.angelmodu, flight.target));
        // Two seconds in steps of 1/60 are about 120 frames. Both calls passed a callback that
        // counts, so a count of 1 shows that a single hit was reported.
        f.runner.RunFor(2, 1 / 60.0);
        Assert.Equal(1, f.EvalNumber("hits"));
        Assert.True((shot.transform.position - enemy.transform.position).magnitude < 0.2f);
    }

    [Fact]
    public void PlayMovie_of_a_missing_file_is_a_script_error_and_Vibrate_is_logged()
    {
        string missing = Path.Combine(folder, "intro.mp4");
        Assert.Contains($"Tools.PlayMovie: there is no movie file {missing}", f.EvalError($"Game.Tools.PlayMovie({Js(missing)})"));
        Assert.False(MoviePlayback.isPlaying);
        f.Eval("Game.Tools.Vibrate()");
        Assert.Contains(f.logs, l => l.Contains("vibration"));
    }

    [Fact]
    public void ShowLogPanel_opens_the_console_without_the_password()
    {
        // The console's views are loaded from the repository's shipped folder instead of the
        // temporary one, so the paths are redirected before PreLoadUIRes.
        Application.streamingAssetsPath = Repository.PathOf("game", "shipped");
        AssetCaching.ForgetPaths();
        Host.Boot.Scenes.Register();
        var console = OutPutPanel.ins;
        console.PreLoadUIRes();
        Assert.True(console.inited, string.Join("\n", f.logs));
        // Hidden before the call, so the active frame below is the work of ShowLogPanel.
        Assert.False(console.frame!.activeLocal);

        f.Eval("Game.Tools.ShowLogPanel()");
        Assert.True(console.frame.activeLocal);
        Assert.True(console.pswok);
    }

    [Fact]
    public void AndroidAssetIsExists_answers_for_the_top_level_of_the_shipped_files()
    {
        Directory.CreateDirectory(Path.Combine(folder, "inner"));
        File.WriteAllText(Path.Combine(folder, "splashscreen.jpg"), "");
        File.WriteAllText(Path.Combine(folder, "inner", "deep.jpg"), "");
        Application.streamingAssetsPath = folder;
        AssetCaching.ForgetPaths();
        AndroidAssetLoader.Forget();
        // In order: a file at the top level, a name that does not exist, a file found only inside
        // "inner", and a folder, which does not count as a file.
        Assert.Equal("true|false|false|false", f.EvalString(
            "['splashscreen.jpg', 'loadingpage.jpg', 'deep.jpg', 'inner'].map(function (n) { return Game.Tools.AndroidAssetIsExists(n); }).join('|')"));
    }
}
