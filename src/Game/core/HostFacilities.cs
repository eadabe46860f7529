using Engine.Loop;

namespace Game.Core;

/// <summary>The host's busy indicator, shown over everything while something slow runs.</summary>
public interface IBusyIndicator
{
    void Show();

    void Hide();
}

/// <summary>The host's way of opening an outside address (a store page) in the desktop's own viewer.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="address"/> when it is an http or https address; false when it refused or failed.</summary>
    bool Open(string address);
}

/// <summary>Outside links, routed to the opener the host installed in the runtime.</summary>
public static class Links
{
    public static bool Open(string address) => Runtime.CurrentOrNull?.GetService<ILinkOpener>()?.Open(address) ?? false;

    /// <summary>
    /// True for an absolute http or https address with a host: the only kind the game shows a button
    /// for and the host opens (anything else could start a program or open a local file).
    /// </summary>
    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
