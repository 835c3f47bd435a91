namespace Host.Boot;

/// <summary>The entries the iOS side of the publishing SDK calls, each handing its JSON text to a script callback;
/// a text for a callback that is not set is dropped.</summary>
public class IosSdk
{
    public static Action<string>? onIosInitBack;
    public static Action<string>? onIosLoginBack;
    public static Action<string>? onIosPayBack;
    public static Action<string>? onIosGetSerVerList;
    public static Action<string>? getCurrFlag;
    public static Action<string>? onIosLogout;
    public static Action<string>? onGetIosSwithAndChannelIdAndMasterId;
    public static Action<string>? isInited;
    public static Action<string>? onIosExit;
    public static Action<string>? onIosSdkToTsMessage;

    public static void CallSDKInitBack(string json) => onIosInitBack?.Invoke(json);
    public static void CallLoginBack(string json) => onIosLoginBack?.Invoke(json);
    public static void CallPayBack(string json) => onIosPayBack?.Invoke(json);
    public static void CallSerVerListBack(string json) => onIosGetSerVerList?.Invoke(json);
    public static void CallSDKGetCurrFlag(string json) => getCurrFlag?.Invoke(json);
    public static void CallSDKLogout(string json) => onIosLogout?.Invoke(json);
    public static void CallSDKMiscData(string json) => onGetIosSwithAndChannelIdAndMasterId?.Invoke(json);
    public static void CallSDKInitStage(string json) => isInited?.Invoke(json);
    public static void CallSDKExit(string json) => onIosExit?.Invoke(json);
    public static void OcCallHostBack(string json) => onIosSdkToTsMessage?.Invoke(json);

    /// <summary>Drops every script callback.</summary>
    internal static void ForgetCallbacks()
    {
        onIosInitBack = onIosLoginBack = onIosPayBack = onIosGetSerVerList = null;
        getCurrFlag = onIosLogout = onGetIosSwithAndChannelIdAndMasterId = null;
        isInited = onIosExit = onIosSdkToTsMessage = null;
    }

    /// <summary>Toward the iOS SDK; builds without it do nothing.</summary>
    public static void IosCallSDkFunc(string type, string jsonpara) { }

    public static void IosCallUIActiveInit() { }
}
