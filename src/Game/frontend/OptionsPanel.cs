using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;
using Game.Core;
using Game.Level;
using Game.State;

namespace Game.Frontend;

/// <summary>
/// The Options panel (prefabs/OptionsPanel.yaml), over the hangar's main menu or a level's pause
/// panel: its pages (Controls, Sound, Display, Language) behind tabs, and the binding of a control
/// to a new key or gamepad input. A binding line's button starts the capture: the next key (or pad
/// input) pressed is the line's, Escape cancels it (a pad's capture also ends after five seconds
/// without one); a key another line has makes the two lines trade, and the window's own keys are
/// refused, the status line saying which. Back, Escape or the gamepad's B close the panel, which
/// leaves the panel under it as it was (a paused level stays paused).
/// </summary>
public class OptionsPanel : Component
{
    /// <summary>How long a gamepad's capture waits for an input.</summary>
    public const float PadCaptureSeconds = 5f;

    public Menu1? panel;
    public ButtonPanel? keys;
    public Text? status;
    public SceneObject[] pages = Array.Empty<SceneObject>();
    public Image[] tabs = Array.Empty<Image>();
    public Image? chinese;
    public Image? english;
    public Color4 tabColour = new(0.3f, 0.33f, 0.38f, 1f);
    public Color4 litColour = new(0.16f, 0.5f, 0.86f, 1f);

    [NonSerialized] private PlayerOptions? _options;
    [NonSerialized] private BindingRow? _capturing;
    [NonSerialized] private bool _capturingPad;
    [NonSerialized] private long _captureFrame;
    [NonSerialized] private float _captureUntil;
    [NonSerialized] private readonly float[] _padAtCapture = new float[Enum.GetValues<PadInput>().Length];
    [NonSerialized] private long _openedOnFrame = -1;
    [NonSerialized] private long _closedOnFrame = -1;
    [NonSerialized] private bool _padBBefore;
    [NonSerialized] private int _page;
    [NonSerialized] private string? _language;

    public bool IsOpen => Exists(panel) && panel!.isOpen;

    /// <summary>The panel has the keys this frame: open, or closed by a key this very frame (that key is spent).</summary>
    public bool HoldsKeys => IsOpen || _closedOnFrame == Clock.FrameCount;

    /// <summary>The line waiting for its new key or pad input, if any.</summary>
    public BindingRow? Capturing => _capturing;

    protected override void OnStart()
    {
        _options = PlayerOptions.Of(Runtime);
        ShowPage(0);
    }

    public void Open()
    {
        if (!Exists(panel) || panel!.isOpen) return;
        ShowPage(0);
        panel.isOpen = true;
        _openedOnFrame = Clock.FrameCount;
    }

    public void Close()
    {
        EndCapture();
        if (Exists(panel) && panel!.isOpen)
        {
            panel.isOpen = false;
            _closedOnFrame = Clock.FrameCount;
        }
    }

    public void ShowPage(int page)
    {
        EndCapture();
        _page = Math.Clamp(page, 0, Math.Max(0, pages.Length - 1));
        for (var i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == _page);
        for (var i = 0; i < tabs.Length; i++)
        {
            if (Exists(tabs[i])) tabs[i].color = i == _page ? litColour : tabColour;
        }
        // The status line talks about the controls' lines only.
        if (_page == 0) SetStatus("opt_status_hint", "Choose a line, then press its new key or gamepad button.");
        else if (Exists(status)) status!.text = "";
    }

    public void Chinese() => SetLanguage(Languages.Chinese);

    public void English() => SetLanguage(Languages.English);

    private void SetLanguage(string code)
    {
        Settings.SetString(Keys.Lang, code);
        LocalizationManager.GetInstance.setLang(code);
    }

    public void ResetControls()
    {
        EndCapture();
        _options?.ResetControls();
        SetStatus("opt_status_reset", "The controls are back as the game came.");
    }

    // ---- binding ------------------------------------------------------------------------------------

    public void CaptureKey(BindingRow row) => BeginCapture(row, pad: false);

    public void CapturePad(BindingRow row) => BeginCapture(row, pad: true);

    private void BeginCapture(BindingRow row, bool pad)
    {
        if (!IsOpen || row.Line == null) return;
        _capturing = row;
        _capturingPad = pad;
        _captureFrame = Clock.FrameCount;
        _captureUntil = Clock.UnscaledTime + PadCaptureSeconds;
        var input = InputState.Of(Runtime);
        for (var i = 0; i < _padAtCapture.Length; i++) _padAtCapture[i] = input.GetPad((PadInput)i);
        if (Exists(keys)) keys!.keysHeld = true;
        row.ShowWaiting(pad);
        var name = row.LineName;
        if (pad) SetStatus("opt_status_press_pad", "Press a gamepad button for {0} (the stick for the stick's lines; Escape cancels).", name);
        else SetStatus("opt_status_press_key", "Press a key for {0} (Escape cancels).", name);
    }

    private void EndCapture()
    {
        if (_capturing != null) _capturing.ShowBindings();
        _capturing = null;
        if (Exists(keys)) keys!.keysHeld = false;
    }

    protected override void OnFrame()
    {
        var input = InputState.Of(Runtime);
        var padB = input.GetPad(PadInput.FaceRight) > 0.5f;
        var padBDown = padB && !_padBBefore;
        _padBBefore = padB;
        if (!ReferenceEquals(_language, LocalizationManager.GetInstance.language))
        {
            _language = LocalizationManager.GetInstance.language;
            MarkLanguage();
            if (_capturing == null && _page == 0) SetStatus("opt_status_hint", "Choose a line, then press its new key or gamepad button.");
        }
        if (!IsOpen)
        {
            EndCapture();
            return;
        }
        if (_capturing != null)
        {
            Capture(input);
            return;
        }
        // The key that opened the panel does not also close it.
        if (Clock.FrameCount == _openedOnFrame) return;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || padBDown) Close();
    }

    private void Capture(InputState input)
    {
        // The press that chose the line (Return, A, a click) is not its new input.
        if (Clock.FrameCount == _captureFrame) return;
        if (input.GetKeyDown(Key.Escape))
        {
            EndCapture();
            SetStatus("opt_status_cancelled", "Nothing changed.");
            return;
        }
        var row = _capturing!;
        if (!_capturingPad)
        {
            var key = input.FirstKeyDown();
            if (key != Key.None) BindKey(row, key);
            return;
        }
        if (Clock.UnscaledTime > _captureUntil)
        {
            EndCapture();
            SetStatus("opt_status_cancelled", "Nothing changed.");
            return;
        }
        for (var i = 1; i < _padAtCapture.Length; i++)
        {
            var p = (PadInput)i;
            var now = input.GetPad(p);
            var was = _padAtCapture[i];
            _padAtCapture[i] = now;
            if (MathF.Abs(now) >= 0.5f && MathF.Abs(was) < 0.5f)
            {
                BindPad(row, p, MathF.Sign(now));
                return;
            }
        }
    }

    private void BindKey(BindingRow row, Key key)
    {
        var shown = row.Shown!;
        var result = _options!.BindKey(shown, key, out var other);
        EndCapture();
        var lang = LocalizationManager.GetInstance.language;
        var keyName = KeyNames.Of(key, lang);
        switch (result)
        {
            case BindResult.Reserved:
                SetStatus("opt_status_reserved", "{0} is the window's own key (fullscreen, pictures, freezing): pick another.", keyName);
                break;
            case BindResult.Swapped:
                var otherName = BindingRow.NameOf(DisplayedAs(other!));
                SetStatus("opt_status_swapped", "{0} was the key of {1}: the two traded, {1} now has {2}.", keyName, otherName, KeyNames.Of(_options.Bindings.KeysOf(other!), lang));
                break;
            case BindResult.Unchanged:
                SetStatus("opt_status_same", "{0} already has {1}.", row.LineName, keyName);
                break;
            default:
                SetStatus("opt_status_bound", "{0} now has {1}.", row.LineName, keyName);
                break;
        }
    }

    private void BindPad(BindingRow row, PadInput input, int sign)
    {
        var line = row.Line!;
        var isStick = input is PadInput.LeftStickX or PadInput.LeftStickY;
        // A stick line is bound by pushing the stick the line's way: pushed the other way, it is read reversed.
        var reversed = isStick && sign != line.Sign;
        if (isStick && line.Control == GameControls.StickY && _options![PlayerOptions.InvertPitch] == 1) reversed = !reversed;
        var result = _options!.BindPad(line.Pad, new PadBinding(input, reversed), out var other);
        EndCapture();
        var lang = LocalizationManager.GetInstance.language;
        var name = KeyNames.Of(input, false, lang);
        switch (result)
        {
            case BindResult.WrongKind:
                if (line.PadIsStick) SetStatus("opt_status_needs_stick", "The stick's lines take the stick: push it the line's way.");
                else SetStatus("opt_status_needs_button", "This line takes a button or a trigger, not the stick.");
                break;
            case BindResult.Swapped:
                SetStatus("opt_status_pad_swapped", "{0} worked another control: the two traded.", name);
                break;
            case BindResult.Unchanged:
                SetStatus("opt_status_same", "{0} already has {1}.", row.LineName, name);
                break;
            default:
                SetStatus("opt_status_bound", "{0} now has {1}.", row.LineName, name);
                break;
        }
    }

    /// <summary>The line the player sees a stored line as: with invert pitch the stick's forward and back lines trade places.</summary>
    public ControlRow DisplayedAs(ControlRow stored) => BindingRow.Swap(stored, _options![PlayerOptions.InvertPitch] == 1);

    // ---- words ----------------------------------------------------------------------------------------

    private void SetStatus(string key, string english, params string[] args)
    {
        if (!Exists(status)) return;
        var text = LocalizationManager.GetInstance.GetValue(key, english);
        status!.text = args.Length == 0 ? text : string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
    }

    private void MarkLanguage()
    {
        var zh = LocalizationManager.GetInstance.language == LocalizationManager.chinese;
        if (Exists(chinese)) chinese!.color = zh ? litColour : tabColour;
        if (Exists(english)) english!.color = zh ? tabColour : litColour;
    }
}
