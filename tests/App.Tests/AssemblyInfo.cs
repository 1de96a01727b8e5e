// The tests freeze a running copy with a signal, drop the administrator's rights with setpriv and set Unix
// file modes: they run where the game's CI runs.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
