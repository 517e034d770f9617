using Skyway.Engine.Platform;
using Skyway.Game.Core;

namespace Skyway.Desktop;

/// <summary>The game as the player runs it: the save file, the window, and the frame loop until they quit.</summary>
public static class WindowHost
{
    public static int RunGame(CommandLine cl)
    {
        using var save = Program.OpenSave(cl.DataDir, out var notice);
        if (notice != null) Console.Error.WriteLine($"skyway: {notice}");
        int warned = save.Warnings.Count;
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
        bool closeSeen = false, quitSeen = false;
        while (!SaveStatus.QuitConfirmed)
        {
            // With progress unsaved the game asks first, and plays on until the player answers. Each request
            // is asked about once, however long its flag stays up.
            bool close = window.ShouldClose, quit = Device.Quit.QuitRequested;
            bool asked = close && !closeSeen || quit && !quitSeen;
            (closeSeen, quitSeen) = (close, quit);
            if (asked && SaveStatus.MayQuit()) break;
            window.Frame(app.Runtime, input.Read(), GameWindow.FrameTime, followFocus: true);
        }
        foreach (var line in save.Warnings.Skip(warned)) Console.Error.WriteLine($"skyway: {line}");
        if (!save.TryAgain()) Console.Error.WriteLine($"skyway: quit with progress unsaved: {save.LastWriteError}");
        return 0;
    }
}
