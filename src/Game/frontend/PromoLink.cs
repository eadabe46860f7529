using Engine.SceneGraph;

namespace Game.Frontend;

/// <summary>
/// A cross-promotion button: hidden unless its settings key holds an http or https address (the
/// game ships with none), so a player never sees a button that leads nowhere.
/// </summary>
public class PromoLink : Component
{
    public string settingsKey = "";

    protected override void OnStart() => SceneObject.SetActive(IsWebAddress(Settings.GetString(settingsKey)));

    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
