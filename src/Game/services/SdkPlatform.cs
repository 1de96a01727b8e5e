using Engine;

/// <summary>
/// Which builds talk to the outside SDKs. The phones do, and so do the desktop players, which run the local
/// simulators down the phone path; editors and the web build stay silent.
/// </summary>
internal static class SdkPlatform
{
    public static bool HasSdks => GameEngine.RequireCurrent().Application.platform is
        RuntimePlatform.Android or RuntimePlatform.IPhonePlayer or
        RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer;
}
