using Skyway.Engine.Platform;
using Skyway.Engine.Storage;
using Skyway.Game.Core;

namespace Skyway.Desktop;

/// <summary>The game as the player runs it: the save file, the window, and the frame loop until they quit.</summary>
public static class WindowHost
{
    public static int RunGame(CommandLine cl)
    {
        using var save = Program.OpenSave(cl.DataDir ?? SaveLocation.DefaultDataDir(), out var notice);
        if (notice != null) Console.Error.WriteLine($"skyway: {notice}");
        using var window = new GameWindow();
        using var app = GameApp.Launch(save, save, cl.Seed ?? Environment.TickCount, notice);
        // A fault the game drops is logged once, with its place, for whoever runs the game from a terminal.
        var logged = new HashSet<string>();
        app.Runtime.ErrorSink = text =>
        {
            if (logged.Count < 200 && logged.Add(text)) Console.Error.WriteLine($"game: {text}");
        };
        foreach (var text in app.Runtime.Errors.ToArray()) app.Runtime.ErrorSink(text);
        var input = new InputMapper();
        while (!window.ShouldClose && !Device.Quit.QuitRequested)
            window.Frame(app.Runtime, input.Read(), GameWindow.FrameTime, followFocus: true);
        if (save.LastWriteError is { } err) Console.Error.WriteLine($"skyway: some progress could not be saved: {err}");
        return 0;
    }
}
