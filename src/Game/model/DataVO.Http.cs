using Engine;

namespace Marvek.Model;

public sealed partial class DataVO
{
    /// <summary>The JSON request service, once <see cref="SetHttpService"/> has made one.</summary>
    public HttpService? httpService { get; private set; }

    /// <summary>What the request service shows on the panels: the activity indicator and the message box; linked by the boot.</summary>
    public IPanelDispatcher? HttpPanels { get; set; }

    /// <summary>Replaces the request service with one for <paramref name="url"/>, reporting through <see cref="HttpPanels"/>.</summary>
    public void SetHttpService(string url)
    {
        httpService?.Dispose();
        httpService = null;
        if (HttpPanels is null)
        {
            Log.Error($"DataVO.SetHttpService: no panel dispatcher is linked; requests to {url} show no activity indicator or message.");
        }

        httpService = new HttpService(url) { dispatcher = HttpPanels };
    }
}
