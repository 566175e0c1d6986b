/*
 * Holds the wording of the settings panel's help, terms and confidentiality windows, and builds
 * the two texts that depend on the running game. HelpFor appends the gamepad paragraph only when
 * told a pad is connected, and ConfidentialityFor writes the data folder into its text, falling
 * back on the list of default folders when given null. No state is kept, so a caller has to ask
 * again when the pad or the folder changes. Keys, file names and store behaviour are spelled out
 * by hand, so a change to any of them must be carried into these strings too.
 */
namespace Siegeward.Game.Ui.Menus;

/// <summary>The texts of the settings panel's three windows, written for the desktop game.</summary>
public static class MenuTexts
{
    public const string HelpTitle = "Help and support";
    public const string TermsTitle = "Terms of use";
    public const string ConfidentialityTitle = "Confidentiality";

    /// <summary>
    /// The raw literal drops the indentation of its closing quotes and ends without a line break,
    /// which is why HelpFor puts "\n" between this text and the gamepad part.
    /// </summary>
    public const string Help =
        """
        Defend the tower on the left against the undead that march in from the right.
        Press and hold on the siege weapon (or hold Space) to load and charge a shot; the arc shows where it will fly. Release to fire.
        Pull the lever by the gate once a level to send out the tower's own defence.
        Win a level to open the next one on the map. Out of projectiles? Craft more in the forge from the wood, iron and stone you win, or, in a level, take the offer of more for diamonds or an advert.
        Keys: Space charges and fires, P pauses and resumes, M mutes the music and the sounds, F11 (or Alt+Enter) switches full screen, Esc goes back or closes a window, Enter presses the button with the gold ring, and Tab or the arrow keys move the ring.
        If the game misbehaves, the log file siegeward.log in the data folder tells what happened.
        """;

    /// <summary>Added to the help while a gamepad is plugged in.</summary>
    public const string GamepadHelp =
        """
        Gamepad: the left stick or the D-pad moves between buttons, A presses, B goes back, Start pauses.
        In a level, hold the right trigger to charge the weapon and let go to fire.
        """;

    /// <summary>The help, with the pad's buttons when one is connected.</summary>
    public static string HelpFor(bool gamepadConnected) => gamepadConnected ? Help + "\n" + GamepadHelp : Help;

    /// <summary>
    /// The sentence on payment has to agree with NoAdsUI.NoteFor, which also tells the player that
    /// the sandbox store charges nothing.
    /// </summary>
    public const string Terms =
        """
        Siegeward is offered as it is, for your own entertainment, without any warranty.
        You may play it and share it unchanged.
        The game never needs a network connection and never charges you anything: coins and diamonds are earned in play and have no value outside the game, and no store in this build takes payment (the sandbox store, when chosen, only pretends to).
        Its adverts are our own cards for Siegeward itself; nobody is paid for them and nothing is sent anywhere.
        Links to our pages open in your own web browser; what those sites do is governed by their own terms.
        """;

    /// <summary>The confidentiality text, naming the folder where the save lives.</summary>
    public static string ConfidentialityFor(string? dataFolder) =>
        $"""
        Siegeward keeps no account and sends nothing anywhere. It collects no personal data, shows no tracking and has no analytics.
        The only data it keeps is a local save file with your progress and settings (settings.json) and a log of the last runs (siegeward.log), both in the game's data folder:
        {dataFolder ?? DefaultDataFolders}
        Beside them are only things made from the game itself: drawn art kept ready in cache/, the screenshots you take with F12 in screenshots/, and old saves set aside by --reset-saves in old-saves/.
        Delete that folder to forget everything. Sign-in with outside services is not available in this build.
        """;

    /// <summary>
    /// Shown to the player as written: the variables are not expanded, and the doubled backslash
    /// comes out as one. It fills the line where a real folder path would stand.
    /// </summary>
    public const string DefaultDataFolders =
        "$XDG_DATA_HOME/siegeward or ~/.local/share/siegeward on Linux, ~/Library/Application Support/Siegeward on macOS, %APPDATA%\\Siegeward on Windows (or the folder given with --data-dir).";

    /// <summary>
    /// Built anew on each read; passing null selects the list of default folders.
    /// </summary>
    public static string Confidentiality => ConfidentialityFor(null);
}
