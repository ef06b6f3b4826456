/*
 * Names the translation keys as compile-time constants, so that a misspelt constant fails the
 * build instead of appearing on screen. Screens and labels pass a key's value to
 * Translate.Localize, which looks it up in the current language and returns the key itself when it
 * finds no text. Custom and SocialState build keys at run time and do not check that the result is
 * declared. ChallengeNames and TutorialTexts are sequences kept by hand, while All collects the
 * constants by reflection when the type is initialised. Translate.Parse checks the loaded table
 * against All and logs how many keys it lacks.
 */
using System.Reflection;

namespace Quorvel.Framework;

/// <summary>
/// Every key of the translation table. Code passes these to <see cref="Translate.Localize"/>; a test checks
/// that the table holds each one, with a text in every language, and no key besides.
/// </summary>
public static class TranslationKeys
{
    // Each language's own name (also the column titles).
    public const string Language_Name = "Language_Name";

    // Buttons.
    public const string Button_Yes = "Button_Yes";
    /// <summary>
    /// Both All and the table lookup work from the constant's value, not its name. The two are kept
    /// equal by hand: renaming the constant alone would still ask the table for "Button_No".
    /// </summary>
    public const string Button_No = "Button_No";
    /// <summary>
    /// When the table has no text for this key, the button shows "Button_OK" itself. Keep keys in
    /// printable ASCII: FontCatalog.CodePoints puts 0x20 to 0x7E into each language's font, so an
    /// untranslated key can be drawn even where that language's texts lack its letters.
    /// </summary>
    public const string Button_OK = "Button_OK";
    public const string Button_Confirm = "Button_Confirm";
    public const string Button_Cancel = "Button_Cancel";
    public const string Button_Continue = "Button_Continue";
    public const string Button_Close = "Button_Close";
    public const string Button_Back = "Button_Back";
    public const string Button_Play = "Button_Play";
    public const string Button_PlayAgain = "Button_PlayAgain";
    public const string Button_GiveUp = "Button_GiveUp";
    public const string Button_Retry = "Button_Retry";
    public const string Button_Resume = "Button_Resume";
    public const string Button_Restart = "Button_Restart";
    public const string Button_ExitToMenu = "Button_ExitToMenu";
    public const string Button_Undo = "Button_Undo";
    public const string Button_Next = "Button_Next";
    public const string Button_Spin = "Button_Spin";
    public const string Button_Open = "Button_Open";
    /// <summary>
    /// A new key must be a public const string to enter All. A private or internal constant, or a
    /// static readonly string, fails the filter there, and Translate.Parse would not report it when
    /// the table lacks it.
    /// </summary>
    public const string Button_Quit = "Button_Quit";

    // Menus, settings and the language picker.
    public const string Menu_Home = "Menu_Home";
    public const string Menu_Store = "Menu_Store";
    public const string Menu_Ranked = "Menu_Ranked";
    public const string Menu_Challenges = "Menu_Challenges";
    public const string Menu_Social = "Menu_Social";
    public const string Menu_SinglePlayer = "Menu_SinglePlayer";
    public const string Menu_Multiplayer = "Menu_Multiplayer";
    public const string Menu_Local = "Menu_Local";
    public const string Menu_Online = "Menu_Online";
    public const string Menu_Customize = "Menu_Customize";
    public const string Menu_Settings = "Menu_Settings";
    public const string Menu_Profile = "Menu_Profile";
    public const string Menu_Exit = "Menu_Exit";
    /// <summary>
    /// Until the table is parsed, Localize returns null and LocalizeText.Translate leaves the label
    /// as it is, so a label set up with a key shows that key. This one has no group prefix, so the
    /// player sees the plain word "Loading" meanwhile.
    /// </summary>
    public const string Loading = "Loading";
    /// <summary>
    /// Constants are grouped by screen rather than by prefix: Exit_FriendMatch and Exit_Retry stand
    /// among the match texts. Search for the whole prefix before adding a key, because All does not
    /// remove duplicates and would list a value declared under two names twice.
    /// </summary>
    public const string Exit_Text = "Exit_Text";
    public const string Settings_Music = "Settings_Music";
    public const string Settings_Sound = "Settings_Sound";
    public const string Settings_Vibration = "Settings_Vibration";
    public const string Settings_Notifications = "Settings_Notifications";
    public const string Settings_3DBoard = "Settings_3DBoard";
    public const string Settings_Language = "Settings_Language";
    public const string Settings_Volume = "Settings_Volume";
    public const string Settings_ScreenFormat = "Settings_ScreenFormat";
    public const string Settings_Resolution = "Settings_Resolution";
    public const string Settings_Privacy = "Settings_Privacy";
    public const string Settings_Rules = "Settings_Rules";
    public const string Settings_Credits = "Settings_Credits";
    public const string Settings_DeleteAccount = "Settings_DeleteAccount";
    /// <summary>
    /// The title only; the languages' own names are under Language_Name. Localize reads just the
    /// current language, so Localize(Language_Name) gives one name, and a list of every language's
    /// name has to be read from Translate.Table.
    /// </summary>
    public const string Language_Title = "Language_Title";
    public const string Rules_Title = "Rules_Title";
    public const string Rules_Text = "Rules_Text";
    public const string Credits_Text = "Credits_Text";
    public const string Exit_TextMatch = "Exit_TextMatch";
    public const string Exit_TextRanked = "Exit_TextRanked";
    public const string Exit_TextRankedForfeit = "Exit_TextRankedForfeit";

    // Game set-up and modes; the game-mode asset's titles and texts ("%NUM%" is replaced by the screen).
    public const string Difficulty_Title = "Difficulty_Title";
    public const string Difficulty_Easy = "Difficulty_Easy";
    public const string Difficulty_Medium = "Difficulty_Medium";
    /// <summary>
    /// Not the last of the difficulty keys: Difficulty_Maestro is declared further down, with the
    /// gamepad and desktop texts. A change to how difficulties are named has to cover both places.
    /// </summary>
    public const string Difficulty_Hard = "Difficulty_Hard";
    public const string Mode_Select = "Mode_Select";
    public const string Mode_Single = "Mode_Single";
    public const string Mode_Vs = "Mode_Vs";
    public const string Mode_Friends = "Mode_Friends";
    public const string Mode_Ranked = "Mode_Ranked";
    /// <summary>
    /// Where data names a key as plain text, the compiler cannot follow a rename made here. The old
    /// string would still reach Localize and, with no row in the table, would be shown as it
    /// stands.
    /// </summary>
    public const string Mode_Title_Classic = "Mode_Title_Classic";
    public const string Mode_Title_Quick = "Mode_Title_Quick";
    public const string Mode_Title_Blitz = "Mode_Title_Blitz";
    public const string Mode_Title_SuddenDeath = "Mode_Title_SuddenDeath";
    public const string Mode_Victory = "Mode_Victory";
    /// <summary>
    /// Localize fills in no placeholders. A screen has to replace a marker such as "%NUM%" after
    /// the lookup, and again after a change of language, because the new translation brings the
    /// marker back.
    /// </summary>
    public const string Mode_Time = "Mode_Time";
    public const string Mode_TimeTurn = "Mode_TimeTurn";
    public const string Mode_NoTime = "Mode_NoTime";
    public const string Search_Title = "Search_Title";
    public const string Search_PlayAI = "Search_PlayAI";

    // Match texts: turn banners, winner and time-out panels, disconnection, leaving ("%PLAYER%" is replaced by a name).
    public const string ID_Begin = "ID_Begin";
    /// <summary>
    /// Do not write a filled-in text to a label that carries localizeTMPText. If its translation is
    /// "%PLAYER% wins" and a screen sets "Ann wins", the next LateUpdate finds the text different
    /// from the last one written and puts "%PLAYER% wins" back. Fill placeholders into a label
    /// without that component.
    /// </summary>
    public const string ID_YourTurn = "ID_YourTurn";
    /// <summary>
    /// The single "p" belongs to the key, unlike in ID_OpponentDisconnected. This exact string is
    /// sent to the lookup, so its spelling can change only together with the table's row.
    /// </summary>
    public const string ID_OponentTurn = "ID_OponentTurn";
    public const string Game_Turn = "Game_Turn";
    public const string SP_Player = "SP_Player";
    public const string Game_Win = "Game_Win";
    public const string Game_PlayerName = "Game_PlayerName";
    public const string ID_Winner = "ID_Winner";
    public const string ID_TimeUp = "ID_TimeUp";
    public const string ID_Disconnected = "ID_Disconnected";
    public const string ID_OpponentDisconnected = "ID_OpponentDisconnected";
    public const string Player_Leave = "Player_Leave";
    public const string Exit_FriendMatch = "Exit_FriendMatch";
    public const string Exit_Retry = "Exit_Retry";
    public const string Restart_Text = "Restart_Text";
    public const string Match_Lose = "Match_Lose";

    // Ranked play and challenges; challenge names are the "name" keys of the challenge layout file.
    public const string Ranked_NoOpponent = "Ranked_NoOpponent";
    public const string Ranked_Info = "Ranked_Info";
    public const string Challenge_Info = "Challenge_Info";
    /// <summary>
    /// The number identifies a name and is not its place on the path, which ChallengeNames sets.
    /// The two agree only for 01 to 03, at indexes 0 to 2; then comes 13 at index 3, 04 at index 4
    /// and 14 at index 5.
    /// </summary>
    public const string Challenge_Name_01 = "Challenge_Name_01";
    public const string Challenge_Name_02 = "Challenge_Name_02";
    public const string Challenge_Name_03 = "Challenge_Name_03";
    public const string Challenge_Name_04 = "Challenge_Name_04";
    public const string Challenge_Name_05 = "Challenge_Name_05";
    public const string Challenge_Name_06 = "Challenge_Name_06";
    public const string Challenge_Name_07 = "Challenge_Name_07";
    public const string Challenge_Name_08 = "Challenge_Name_08";
    public const string Challenge_Name_09 = "Challenge_Name_09";
    public const string Challenge_Name_10 = "Challenge_Name_10";
    public const string Challenge_Name_11 = "Challenge_Name_11";
    /// <summary>
    /// Closes the path in spite of its number: it is the last entry of ChallengeNames, at index 23,
    /// after Challenge_Name_24 at index 22.
    /// </summary>
    public const string Challenge_Name_12 = "Challenge_Name_12";
    public const string Challenge_Name_13 = "Challenge_Name_13";
    public const string Challenge_Name_14 = "Challenge_Name_14";
    public const string Challenge_Name_15 = "Challenge_Name_15";
    public const string Challenge_Name_16 = "Challenge_Name_16";
    public const string Challenge_Name_17 = "Challenge_Name_17";
    public const string Challenge_Name_18 = "Challenge_Name_18";
    public const string Challenge_Name_19 = "Challenge_Name_19";
    public const string Challenge_Name_20 = "Challenge_Name_20";
    public const string Challenge_Name_21 = "Challenge_Name_21";
    public const string Challenge_Name_22 = "Challenge_Name_22";
    public const string Challenge_Name_23 = "Challenge_Name_23";
    /// <summary>
    /// A further challenge name needs a constant here and an entry in ChallengeNames at its place
    /// on the path. All picks up the constant by itself, but the list does not, and an entry
    /// inserted in the middle moves each later name up one index.
    /// </summary>
    public const string Challenge_Name_24 = "Challenge_Name_24";

    // Connection.
    public const string No_Wifi_Info = "No_Wifi_Info";
    public const string PopUp_Offline_Reconnect = "PopUp_Offline_Reconnect";
    /// <summary>
    /// SocialState(0) builds this key by joining the prefix and the number. The method has no range
    /// check: 5 gives "SocialState_5", which is not declared here, and Localize would return that
    /// string if the table has no such row.
    /// </summary>
    public const string SocialState_0 = "SocialState_0";
    public const string SocialState_1 = "SocialState_1";
    public const string SocialState_2 = "SocialState_2";
    public const string SocialState_3 = "SocialState_3";
    /// <summary>
    /// A new state needs its own constant after this one even though SocialState could already
    /// build the key. All sees declared constants only, so the check in Translate.Parse would not
    /// notice a missing row for a key that is merely built.
    /// </summary>
    public const string SocialState_4 = "SocialState_4";

    // Store: section titles ("Custom_" + type name) and item captions ("%PRODUCT%" is replaced by a section title).
    public const string Custom_Marble = "Custom_Marble";
    /// <summary>
    /// Custom("Board") gives this key. The type name is joined on with its case unchanged, so
    /// "board" would give "Custom_board", which is not declared. Renaming a catalogue type's member
    /// therefore changes the key asked for without a compile error.
    /// </summary>
    public const string Custom_Board = "Custom_Board";
    public const string Custom_Border = "Custom_Border";
    public const string Custom_Table = "Custom_Table";
    public const string Custom_Avatar = "Custom_Avatar";
    public const string Custom_Frame = "Custom_Frame";
    public const string Custom_Special = "Custom_Special";
    public const string Custom_Coins = "Custom_Coins";
    public const string Custom_Gems = "Custom_Gems";
    /// <summary>
    /// A caption with a product marker takes two lookups: one for the caption and one for the
    /// section title, from the key that Custom returns. Putting that key straight into the caption
    /// would show "Custom_Marble" to the player.
    /// </summary>
    public const string Store_NewSkin = "Store_NewSkin";
    public const string Store_New = "Store_New";
    public const string Store_NewMoney = "Store_NewMoney";
    /// <summary>
    /// Independent of Custom_Special, which is the key that Custom("Special") returns; the two
    /// texts are looked up separately.
    /// </summary>
    public const string Store_Special = "Store_Special";
    public const string Store_InUse = "Store_InUse";
    public const string Store_Owned = "Store_Owned";

    // Daily chest and fortune wheel.
    public const string Daily_Title = "Daily_Title";
    public const string Wheel_Title = "Wheel_Title";
    public const string Wheel_RemainDays = "Wheel_RemainDays";
    public const string Reward_Title = "Reward_Title";
    public const string Rewarded_Fail = "Rewarded_Fail";

    // Account, profile and friends; backend error messages.
    public const string Playfab_NameTaken = "Playfab_NameTaken";
    /// <summary>
    /// Code that chooses a message key and calls Localize itself must allow for null, which it
    /// returns until the table is loaded. Labels with localizeTMPText need no such care, as they
    /// try again each frame.
    /// </summary>
    public const string Playfab_InvalidName = "Playfab_InvalidName";
    public const string Playfab_EmailTaken = "Playfab_EmailTaken";
    public const string Playfab_AccTaken = "Playfab_AccTaken";
    public const string Playfab_Invalid = "Playfab_Invalid";
    public const string Playfab_AlreadyFriend = "Playfab_AlreadyFriend";
    public const string Playfab_InvalidFriend = "Playfab_InvalidFriend";
    public const string Profile_Edit = "Profile_Edit";
    public const string Option_Save = "Option_Save";
    public const string Profile_Games = "Profile_Games";
    public const string Profile_Victories = "Profile_Victories";
    public const string Profile_Challenges = "Profile_Challenges";
    public const string Profile_Highest = "Profile_Highest";
    public const string Profile_Friends = "Profile_Friends";
    public const string Profile_Rating = "Profile_Rating";
    public const string Show_Delete_Account_Msg = "Show_Delete_Account_Msg";
    public const string Account_Deleted = "Account_Deleted";
    public const string Confirm_DeleteFriend = "Confirm_DeleteFriend";
    public const string Social_FriendGames = "Social_FriendGames";
    public const string Social_Requests = "Social_Requests";
    public const string Social_Pending = "Social_Pending";
    public const string Social_Recent = "Social_Recent";
    public const string Social_AddFriend = "Social_AddFriend";
    public const string Social_FriendCode = "Social_FriendCode";
    public const string Social_EnterCode = "Social_EnterCode";
    public const string Social_Send = "Social_Send";
    public const string Social_Share = "Social_Share";
    public const string Social_Challenge = "Social_Challenge";
    public const string Social_Accept = "Social_Accept";
    public const string Social_Decline = "Social_Decline";
    public const string Social_Remove = "Social_Remove";
    public const string Register_Title = "Register_Title";
    public const string Register_Google = "Register_Google";
    public const string Register_Email = "Register_Email";
    public const string Register_Guest = "Register_Guest";
    public const string Register_EmailHint = "Register_EmailHint";
    public const string Register_PasswordHint = "Register_PasswordHint";

    // Tutorial panels, in order.
    public const string Tutorial_01 = "Tutorial_01";
    /// <summary>
    /// TutorialTexts is written out by hand, with each index one below the key's number: this key
    /// is at index 1 and Tutorial_10 at index 9. A constant added without an entry there is checked
    /// against the table but is not part of the sequence.
    /// </summary>
    public const string Tutorial_02 = "Tutorial_02";
    public const string Tutorial_03 = "Tutorial_03";
    public const string Tutorial_04 = "Tutorial_04";
    public const string Tutorial_05 = "Tutorial_05";
    public const string Tutorial_06 = "Tutorial_06";
    public const string Tutorial_07 = "Tutorial_07";
    public const string Tutorial_08 = "Tutorial_08";
    public const string Tutorial_09 = "Tutorial_09";
    public const string Tutorial_10 = "Tutorial_10";


    // Start-up, the consent panel, the menus' small pop-ups and the end-of-game panels.
    public const string Game_Name = "Game_Name";
    public const string Menu_Tagline = "Menu_Tagline";
    public const string Game_Draw = "Game_Draw";
    public const string Consent_Title = "Consent_Title";
    public const string Consent_Text = "Consent_Text";
    public const string Consent_Accept = "Consent_Accept";
    /// <summary>
    /// New characters in a long text like this need no change in code. Translate.Parse makes a new
    /// LanguageFonts, whose fonts take their characters from all the texts of their language in the
    /// table just parsed.
    /// </summary>
    public const string Privacy_Text = "Privacy_Text";
    public const string Privacy_Open = "Privacy_Open";
    public const string Credits_Icons = "Credits_Icons";
    public const string Menu_TwoPlayers = "Menu_TwoPlayers";
    public const string Mode_Start = "Mode_Start";
    public const string Mode_StartStandard = "Mode_StartStandard";
    public const string Mode_StartAlternative = "Mode_StartAlternative";
    /// <summary>
    /// Shares the prefix of the challenge names but is not in ChallengeNames. That list names its
    /// constants one by one, so Challenge_ texts can be added here without shifting a challenge's
    /// index.
    /// </summary>
    public const string Challenge_Number = "Challenge_Number";
    public const string Challenge_Locked = "Challenge_Locked";
    public const string Challenge_Solved = "Challenge_Solved";
    public const string Challenge_Open = "Challenge_Open";
    public const string Challenge_LockedInfo = "Challenge_LockedInfo";

    // Daily chest and fortune wheel notes; the store's board-shape switch and its confirm button.
    public const string Daily_Tap = "Daily_Tap";
    public const string Daily_Tomorrow = "Daily_Tomorrow";
    public const string Wheel_Tomorrow = "Wheel_Tomorrow";
    public const string Store_TriangleSlots = "Store_TriangleSlots";
    public const string Store_Equip = "Store_Equip";

    // The match screens.
    public const string ID_Versus = "ID_Versus";
    public const string ID_NoMoves = "ID_NoMoves";
    /// <summary>
    /// The compiler copies a constant's value into the code that uses it. After a value changes,
    /// other assemblies that use it must be rebuilt, or they go on asking for the old key.
    /// </summary>
    public const string Game_Paused = "Game_Paused";

    // The social panel, its pop-ups and banners.
    public const string Social_NoFriends = "Social_NoFriends";
    public const string Social_NoGames = "Social_NoGames";
    public const string Social_FinishedGames = "Social_FinishedGames";
    public const string Social_CodeCopied = "Social_CodeCopied";
    public const string Social_ShareMessage = "Social_ShareMessage";
    public const string Social_InvalidCode = "Social_InvalidCode";
    public const string Social_OwnCode = "Social_OwnCode";
    public const string Social_RequestOpen = "Social_RequestOpen";
    public const string Social_ChallengeIncoming = "Social_ChallengeIncoming";
    public const string Social_ChallengeFrom = "Social_ChallengeFrom";
    public const string Banner_RequestSent = "Banner_RequestSent";
    public const string Banner_Accepted = "Banner_Accepted";
    public const string Banner_RequestEnter = "Banner_RequestEnter";
    /// <summary>
    /// A string fetched with Localize stays in the language that was current at the call. A banner
    /// still on screen when the language changes keeps its old text unless its code observes
    /// Translate.language or its label carries localizeTMPText.
    /// </summary>
    public const string Banner_GameRequest = "Banner_GameRequest";
    public const string Banner_GameMove = "Banner_GameMove";
    public const string Profile_EditTitle = "Profile_EditTitle";
    public const string Profile_Name = "Profile_Name";
    public const string Profile_Avatar = "Profile_Avatar";
    public const string Profile_Frame = "Profile_Frame";
    public const string Profile_NameRule = "Profile_NameRule";
    public const string Profile_LinkEmail = "Profile_LinkEmail";
    // The gamepad and keyboard menus and the desktop match screens.
    public const string Difficulty_Maestro = "Difficulty_Maestro";
    public const string Setup_Difficulty = "Setup_Difficulty";
    public const string Setup_Victory = "Setup_Victory";
    public const string Setup_Time = "Setup_Time";
    public const string Setup_Opening = "Setup_Opening";
    public const string Setup_Controllers = "Setup_Controllers";
    public const string Setup_OneController = "Setup_OneController";
    public const string Setup_TwoControllers = "Setup_TwoControllers";
    public const string Setup_Table = "Setup_Table";
    public const string Setup_Board = "Setup_Board";
    public const string Setup_Marbles = "Setup_Marbles";
    public const string Opening_0 = "Opening_0";
    /// <summary>
    /// This class has no helper that builds the Opening_ keys from a number, as SocialState does
    /// for its own, so each has to be named directly.
    /// </summary>
    public const string Opening_1 = "Opening_1";
    public const string Search_Lobby = "Search_Lobby";
    public const string Search_Opponent = "Search_Opponent";
    public const string Search_NoLobby = "Search_NoLobby";
    public const string Settings_FullScreen = "Settings_FullScreen";
    /// <summary>
    /// To switch a localised label between keys like these, call SetId. Assigning the new key to
    /// the label's text leaves the component's id unchanged, and the next LateUpdate writes the old
    /// key's translation back.
    /// </summary>
    public const string Settings_Windowed = "Settings_Windowed";
    public const string Settings_Borderless = "Settings_Borderless";
    public const string Challenge_Chosen = "Challenge_Chosen";
    public const string Hint_Select = "Hint_Select";
    public const string Hint_Change = "Hint_Change";
    public const string Hint_Tab = "Hint_Tab";
    public const string Pause_Title = "Pause_Title";

    // The guided tutorial's panels (beside the Tutorial_ keys above).
    public const string Tutorial_Goal = "Tutorial_Goal";
    /// <summary>
    /// The six tutorial keys that end in a word are not in TutorialTexts. All still collects them,
    /// so the table is checked for them too.
    /// </summary>
    public const string Tutorial_Select = "Tutorial_Select";
    public const string Tutorial_Move = "Tutorial_Move";
    public const string Tutorial_Confirm = "Tutorial_Confirm";
    public const string Tutorial_Line = "Tutorial_Line";
    /// <summary>
    /// All takes in this and the other constants through its IsLiteral test, which has to come
    /// before GetRawConstantValue, as that call throws for a field that is not a constant. The test
    /// also leaves out the static readonly lists, All included. Reflection promises no field order,
    /// so take a sequence from ChallengeNames or TutorialTexts, not from All.
    /// </summary>
    public const string Tutorial_Side = "Tutorial_Side";

    /// <summary>The store section title of a catalogue type ("Custom_" + the type's member name).</summary>
    public static string Custom(string typeName) => "Custom_" + typeName;

    /// <summary>The connection-state text for a value 0 to 4.</summary>
    public static string SocialState(int state) => "SocialState_" + state;

    /// <summary>The challenge names, in path order (the order of the challenge layouts).</summary>
    public static readonly string[] ChallengeNames =
    [
        Challenge_Name_01, Challenge_Name_02, Challenge_Name_03, Challenge_Name_13, Challenge_Name_04, Challenge_Name_14,
        Challenge_Name_07, Challenge_Name_05, Challenge_Name_15, Challenge_Name_08, Challenge_Name_10, Challenge_Name_09,
        Challenge_Name_16, Challenge_Name_11, Challenge_Name_17, Challenge_Name_18, Challenge_Name_19, Challenge_Name_20,
        Challenge_Name_06, Challenge_Name_21, Challenge_Name_22, Challenge_Name_23, Challenge_Name_24, Challenge_Name_12,
    ];

    /// <summary>The tutorial panels' texts, in order.</summary>
    public static readonly string[] TutorialTexts =
    [
        Tutorial_01, Tutorial_02, Tutorial_03, Tutorial_04, Tutorial_05, Tutorial_06, Tutorial_07, Tutorial_08, Tutorial_09, Tutorial_10,
    ];

    /// <summary>Every key above.</summary>
    public static readonly IReadOnlyList<string> All = typeof(TranslationKeys)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
