using Engine;

namespace Marvek.Game.Tests.Framework.Periphery;

/// <summary>Collects the engine log's errors (and exceptions) while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<string, string, LogKind> hook;

    public LogCapture()
    {
        Log.EchoLevel = null;
        hook = (message, _, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Exception)
            {
                Errors.Add(message);
            }
            else
            {
                Messages.Add(message);
            }
        };
        Log.MessageReceived += hook;
    }

    public List<string> Errors { get; } = new();

    public List<string> Messages { get; } = new();

    public void Dispose() => Log.MessageReceived -= hook;
}
