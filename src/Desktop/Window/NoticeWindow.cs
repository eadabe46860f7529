using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// A small window with a few lines of text: what a player who started the game from a desktop menu
/// would otherwise never see (standard error goes nowhere there). Any key or click closes it, and
/// so does the window's close button or the time running out.
/// </summary>
public static class NoticeWindow
{
    private const int Width = 820;
    private const int LineHeight = 30;
    private const int Margin = 28;

    public static void Show(string title, IReadOnlyList<string> lines, double seconds = 30)
    {
        NativeLog.Install(null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Margin * 2 + LineHeight * (lines.Count + 1), title);
        if (!Raylib.IsWindowReady()) return;
        try
        {
            // As wide as the longest line (a long folder name).
            var widest = 0;
            foreach (var line in lines) widest = Math.Max(widest, Raylib.MeasureText(line, 20));
            if (widest + Margin * 2 > Width) Raylib.SetWindowSize(widest + Margin * 2, Margin * 2 + LineHeight * (lines.Count + 1));
            Raylib.SetTargetFPS(30);
            var until = Raylib.GetTime() + seconds;
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(22, 38, 48, 255));
                for (var i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], Margin, Margin + i * LineHeight, 20, i == 0 ? Color.White : new Color(210, 225, 230, 255));
                Raylib.DrawText("Press any key to close this window.", Margin, Margin + lines.Count * LineHeight + 6, 18, new Color(150, 170, 178, 255));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
