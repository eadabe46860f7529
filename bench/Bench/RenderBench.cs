using Desktop.Host;
using Desktop.Window;

namespace Bench;

/// <summary>
/// `Bench render [--screenshot FILE] [--seconds S] [--sky Day|Dusk|Night]`: opens a window on the
/// busiest scene and reports frames per second (a plain stopwatch run: it needs a display).
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        var options = new HostOptions { Width = 1280, Height = 720 };
        var sky = Engine.SkyKind.Day;
        var weather = Engine.WeatherKind.Clear;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot": options.Screenshot = args[++i]; break;
                case "--after": options.After = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--sky": sky = Enum.Parse<Engine.SkyKind>(args[++i]); break;
                case "--weather": weather = Enum.Parse<Engine.WeatherKind>(args[++i]); break;
                case "--size":
                    var parts = args[++i].Split('x');
                    options.Width = int.Parse(parts[0]);
                    options.Height = int.Parse(parts[1]);
                    break;
            }
        }
        return GameWindow.Run(options, () => RenderScene.Build(sky, weather));
    }
}
