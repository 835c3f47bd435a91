/*
 * Tests the bridge between the host and Java objects, using a recording fake in place of the Java
 * side. The constructor installs the fake and sets the platform to Android, since off Android the
 * bridge makes no calls. Tests then read two records: the ordered list of calls, and the set of
 * references handed out but not yet released. Together these show when classes are opened, which
 * objects are kept and what Destroy lets go.
 */
using Engine;
using Host.Boot;

namespace Host.Tests.Boot;

public class SystemSdkTests : IDisposable
{
    /// <summary>A Java side that hands out numbered references and records what is asked of it.</summary>
    sealed class RecordingJava : IJavaVM
    {
        public readonly List<string> calls = new();
        public readonly HashSet<object> live = new();
        public bool failFields;
        int next;

        object Made(string what)
        {
            // One counter serves classes, fields and methods, so each reference is distinct: the
            // first class opened ends in #1 and the field read from it in #2.
            var r = $"{what}#{++next}";
            live.Add(r);
            return r;
        }

        public object FindClass(string className)
        {
            calls.Add("open " + className);
            return Made(className);
        }

        public object? GetStaticField(object javaClass, string field)
        {
            calls.Add("field " + field);
            // Thrown after the call is recorded and while the class reference is still live, so a
            // test can see whether the caller releases it.
            if (failFields) throw new InvalidOperationException("no such field " + field);
            return Made(field);
        }

        public object? CallStaticMethod(object javaClass, string method, object[] args)
        {
            calls.Add("static " + method);
            return Made(method);
        }

        public object? CallMethod(object javaObject, string method, Type returnType, object[] args)
        {
            calls.Add($"call {method}({string.Join(",", args)}) as {returnType.Name}");
            return returnType == typeof(bool) ? true : null;
        }

        public void Release(object reference)
        {
            calls.Add("release " + reference);
            live.Remove(reference);
        }
    }

    readonly RecordingJava java = new();
    readonly PlatformKind savedPlatform = Application.platform;

    public SystemSdkTests()
    {
        JavaVM.current = java;
        Application.platform = PlatformKind.Android;
    }

    public void Dispose()
    {
        // Runs while the fake is still installed, because the kept objects are released through
        // it.
        SystemSDK.Destroy();
        JavaVM.current = null;
        Application.platform = savedPlatform;
    }

    /// <summary>
    /// Nesting and white space around the number do not matter, and the first key wins over a later
    /// one. The result is 0 when the key is missing, the value is quoted, or the number does not
    /// fit an int, as with 99999999999.
    /// </summary>
    [Theory]
    [InlineData("{\"msgtype\":13}", 13)]
    [InlineData("{ \"data\": { \"msgtype\" :\t 7 } }", 7)]
    [InlineData("{\"msgtype\":1, \"inner\": {\"msgtype\": 13}}", 1)]
    [InlineData("{\"type\": 13}", 0)]
    [InlineData("{\"msgtype\": \"13\"}", 0)]
    [InlineData("{\"msgtype\": 99999999999}", 0)]
    public void The_message_type_is_the_number_after_the_first_msgtype_key(string message, int type) =>
        Assert.Equal(type, root.GetMsgType(message));

    [Fact]
    public void Off_android_there_is_no_java_object_and_nothing_is_asked_of_the_java_side()
    {
        Application.platform = PlatformKind.LinuxPlayer;
        Assert.Null(SystemSDK.GetJavaObject("com.example.Sdk", "instance", null));
        Assert.Null(SystemSDK.JavaCaller("com.example.Sdk", null, "getInstance", "Call", "login", typeof(bool), []));
        Assert.Empty(java.calls);
    }

    [Fact]
    public void A_class_is_opened_once_its_object_kept_and_the_class_reference_released()
    {
        var first = SystemSDK.GetJavaObject("com.example.Sdk", "instance", null);
        var again = SystemSDK.GetJavaObject("com.example.Sdk", "instance", null);
        Assert.NotNull(first);
        Assert.Same(first, again);
        // The second request adds no calls. What is released is the class reference, #1; the
        // object read from the field stays held.
        Assert.Equal(new[] { "open com.example.Sdk", "field instance", "release com.example.Sdk#1" }, java.calls);

        SystemSDK.GetJavaObject("com.example.Other", "", "getInstance");
        Assert.Contains("static getInstance", java.calls);
    }

    [Fact]
    public void A_java_failure_reaches_the_caller_after_the_class_is_released_and_nothing_is_kept()
    {
        java.failFields = true;
        Assert.Throws<InvalidOperationException>(() => SystemSDK.GetJavaObject("com.example.Sdk", "missing", null));
        // Empty although the field read threw, so the class reference was released on the failing
        // path too.
        Assert.Empty(java.live);
        java.failFields = false;
        // The same class and field succeed now, which shows that the failure was not remembered.
        Assert.NotNull(SystemSDK.GetJavaObject("com.example.Sdk", "missing", null));
    }

    [Fact]
    public void JavaCaller_calls_the_java_method_through_the_bridge_operation_for_the_result_type()
    {
        var result = SystemSDK.JavaCaller("com.orv.apkdownloader.DownLoader", null, "getInstance", "Call", "download", typeof(bool), ["http://x/a.apk", "1024"]);
        Assert.Equal(true, result);
        // Fetching the object through getInstance is recorded first, so the method call is the
        // last entry. The bool result type reaches the bridge and decides what comes back.
        Assert.Equal("call download(http://x/a.apk,1024) as Boolean", java.calls[^1]);
    }

    [Fact]
    public void Destroy_tells_the_scripts_first_then_releases_the_java_objects_and_clears_every_callback()
    {
        SystemSDK.GetJavaObject("com.example.Sdk", "instance", null);
        var order = new List<string>();
        // Notes the number of live references at the moment the callback runs: 1 here and 0
        // afterwards proves that the scripts are told before the release.
        SystemSDK.onDestroy = () => order.Add("onDestroy with " + java.live.Count + " live");
        // Every callback is given a value, so that finding null afterwards shows Destroy cleared
        // it. Dispose calls Destroy once more after this test, so a repeated call with nothing
        // left has to work.
        SystemSDK.onMessage = _ => { };
        SystemSDK.onApplicationPause = _ => { };
        SystemSDK.onPressQuitKey = () => { };
        SystemSDK.onKeyDown = _ => { };

        SystemSDK.Destroy();
        Assert.Equal(new[] { "onDestroy with 1 live" }, order);
        Assert.Empty(java.live);
        Assert.Null(SystemSDK.javaobjects);
        Assert.True(SystemSDK.onDestroy is null && SystemSDK.onMessage is null && SystemSDK.onApplicationPause is null
            && SystemSDK.onPressQuitKey is null && SystemSDK.onKeyDown is null);
    }
}
