using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.ConsentWindowChild;

/// <summary>
/// Runs the game in its window and plays the privacy dialog through its buttons:
///   answer: Manage options, the first switch, Confirm choices; runs on until the SDKs start.
///   manage: opens Manage options and turns the first switch on, then stays (for a screenshot).
///   dev:    developer mode with the frame-rate overlay.
/// The rest of the arguments go to the game. Prints "dialog up at frame N", "chain waiting",
/// "answered at frame N" and "started at frame N" as it sees them.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1 || args[0] is not ("answer" or "manage" or "dev"))
        {
            Console.Error.WriteLine("usage: Burrowkeeps.ConsentWindowChild answer|manage|dev GAME-OPTIONS...");
            return 2;
        }
        string mode = args[0];
        if (mode == "dev")
        {
            var settings = SDKBundleSettings.Load() ?? new SDKBundleSettings();
            settings.enableDevMode = true;
            settings.enableFPS = true;
            SDKBundle.UseSettings(settings);
        }
        int step = 0;
        int upAt = -1;
        GameHost.SceneSetup = GameStart.Build;
        GameHost.FrameHook = (loop, frame) =>
        {
            if (mode == "dev") return;
            var dialog = GameObject.Find("ConsentDialog");
            bool up = dialog is { ActiveSelf: true };
            if (step == 0 && up)
            {
                upAt = frame;
                Console.WriteLine("dialog up at frame " + frame);
                if (TQSDKBundleBehaviour.Live is { IsInitialized: null, SdkInitStarted: false }) Console.WriteLine("chain waiting");
                step = 1;
                return;
            }
            if (step == 1 && frame >= upAt + 20)
            {
                Click(dialog!, "ManageOptions");
                step = 2;
                return;
            }
            if (step == 2 && frame >= upAt + 30)
            {
                Click(dialog!, "Switch");
                step = 3;
                return;
            }
            if (mode == "answer" && step == 3 && frame >= upAt + 40)
            {
                Click(dialog!, "ConfirmChoices");
                Console.WriteLine("answered at frame " + frame + (up && dialog!.ActiveSelf ? " (still up)" : ""));
                step = 4;
                return;
            }
            if (step == 4 && TQSDKBundleBehaviour.Live is { IsInitialized: true })
            {
                Console.WriteLine("started at frame " + frame);
                step = 5;
            }
        };
        return GameHost.Run(args[1..]);
    }

    /// <summary>Presses the first interactable button of that name, as a tap on it would.</summary>
    private static void Click(GameObject dialog, string name)
    {
        foreach (var button in dialog.GetComponentsInChildren<Button>())
        {
            if (button.GameObject.Name != name || !button.IsInteractable) continue;
            button.OnClick.Invoke();
            Console.WriteLine("clicked " + name);
            return;
        }
        Console.WriteLine("no " + name + " to click");
    }
}
