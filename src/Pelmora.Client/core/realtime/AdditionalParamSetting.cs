using System.Diagnostics.CodeAnalysis;
using Pelmora.Platform.Scenes;

/// <summary>
/// Connection settings: the app version, device type and server version sent in the query of every
/// real-time connection. Authored data: the values come from the settings file's
/// "Client:AdditionalParamSetting" section. Nothing reads <see cref="_token"/>.
/// </summary>
public class AdditionalParamSetting
{
    public string _token = "";
    public string _appVersion = "";
    public string _deviceType = "";
    public string _serverVersion = "";

    /// <summary>The settings of the run, read from the settings file on first use (again after it is set to null).</summary>
    [AllowNull]
    public static AdditionalParamSetting Asset
    {
        get => EngineScoped<Holder>.Value.Asset ??= FromSettings(new AdditionalParamSetting());
        set => EngineScoped<Holder>.Value.Asset = value;
    }

    private sealed class Holder
    {
        public AdditionalParamSetting? Asset;
    }

    protected static T FromSettings<T>(T into) where T : AdditionalParamSetting
    {
        const string s = "AdditionalParamSetting:";
        into._token = ClientSettings.Text(s + nameof(_token));
        into._appVersion = ClientSettings.Text(s + nameof(_appVersion));
        into._deviceType = ClientSettings.Text(s + nameof(_deviceType));
        into._serverVersion = ClientSettings.Text(s + nameof(_serverVersion));
        return into;
    }
}

namespace ServerLudo
{
    /// <summary>The same settings, serving the lobby's counter sockets.</summary>
    public class AdditionalParamSetting : global::AdditionalParamSetting
    {
        [AllowNull]
        public static new AdditionalParamSetting Asset
        {
            get => EngineScoped<Holder>.Value.Asset ??= FromSettings(new AdditionalParamSetting());
            set => EngineScoped<Holder>.Value.Asset = value;
        }

        private sealed class Holder
        {
            public AdditionalParamSetting? Asset;
        }
    }
}
