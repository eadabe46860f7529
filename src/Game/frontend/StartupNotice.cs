using Engine.SceneFiles;
using Engine.SceneGraph;
using Game.Core;
using Game.State;

namespace Game.Frontend;

/// <summary>
/// The start-up notice, the first scene of the game: when no language was chosen yet it sets
/// the interface language from the distribution channel ("en" on the international channel, "zh"
/// on the others), shows the notice on the channels that have one, then loads the next scene by name:
/// "Load" on the channel that uses the loading screen, "Menu" on all others.
/// </summary>
public sealed class StartupNotice : Component
{
    /// <summary>Channels that show the notice (comma separated); the desktop's own channel has none.</summary>
    public string noticeChannels = "";

    /// <summary>How long the notice stays on the channels that have one.</summary>
    public float noticeSeconds = 3f;

    /// <summary>The one channel that goes through the "Load" scene; the others go straight to "Menu".</summary>
    public string loadSceneChannel = "";

    [NonSerialized] private string _channel = "";

    protected override void OnStart()
    {
        _channel = AdService.Channel();
        // A language the player chose with the language button outlives every start.
        if (!Settings.HasKey(Keys.Lang)) Settings.SetString(Keys.Lang, Languages.FirstFor(_channel));
        var shows = Array.IndexOf(noticeChannels.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries), _channel) >= 0;
        CallLater(nameof(LoadNext), shows ? noticeSeconds : 0f);
    }

    private void LoadNext()
    {
        var next = loadSceneChannel.Length > 0 && _channel == loadSceneChannel ? LevelNumbering.LoadScene : LevelNumbering.MenuScene;
        SceneLoader.Of(Runtime).LoadSceneAsync(next);
    }
}
