namespace Host.Boot;

/// <summary>Type numbers of platform SDK messages; only <see cref="DESTROY"/> means something to the host.</summary>
public static class SdkMsgType
{
    public const int INITSDK = 1;
    public const int VERSIONUPDATE = 7;
    public const int DESTROY = 13;
}
