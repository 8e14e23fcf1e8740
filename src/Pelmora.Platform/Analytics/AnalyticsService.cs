using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Analytics;

/// <summary>The engine's analytics (the desktop one, writing beside the data folder, unless set).</summary>
public static class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    public static IAnalytics Current
    {
        get => Engine.Current.GetService<IAnalytics>(static _ =>
            new DesktopAnalytics(Path.Combine(Application.Services.DataFolderPath, FileName)));
        set => Engine.Current.SetService(value);
    }
}
