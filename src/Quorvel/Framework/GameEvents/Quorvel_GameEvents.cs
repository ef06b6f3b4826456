// Every event the bus carries. Each class is its own registry key (its simple name), so the names stay
// exactly as they are, spelling included. The classes declare nothing: the base fixes the payload.
using System.Numerics;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Framework;

namespace QK_events;

// Match flow, board and tutorial
/// <summary>A match has been set up; the menu that hears it loads the match-loading scene.</summary>
public sealed class ToGameEvent : GameEvent { }
/// <summary>The game begins (the begin banner was hidden, or a puzzle board is ready): the board opens to input, the computer opponent, the HUDs and the tutorial start.</summary>
public sealed class GameBeginEvent : GameEvent { }
/// <summary>The intro camera has reached its end pose; the HUD starts its match-begin sequence.</summary>
public sealed class CameraOnPositionEvent : GameEvent { }
/// <summary>The player pressed Undo; the board controller (and the tutorial) take the pending move back.</summary>
public sealed class UndoPressedEvent : GameEvent { }
/// <summary>The player confirmed the pending move (Next); the board controller applies it and the computer opponent's turn driver reacts.</summary>
public sealed class NextPressedEvent : GameEvent { }
/// <summary>The HUD has decided that the game is over; the board controller, the computer opponent, the tutorial and the HUDs end the match.</summary>
public sealed class GameOverEvent : GameEvent { }
/// <summary>Pause the match (options screen, rules, credits, tutorial pause, bug-report overlay); board input and clocks stop.</summary>
public sealed class GamePauseEvent : GameEvent { }
/// <summary>Pause because the opponent is disconnected (during the reconnect countdown).</summary>
public sealed class GamePauseDisconnectionEvent : GameEvent { }
/// <summary>Resume the match.</summary>
public sealed class GameUnpauseEvent : GameEvent { }
/// <summary>A turn banner has ended, or the HUD switched its turn indicator; the tutorial goes on.</summary>
public sealed class TurnEvent : GameEvent { }
/// <summary>The marble just selected has no legal move; the HUD shows the no-moves banner.</summary>
public sealed class NoMovesEvent : GameEvent { }
/// <summary>A marble was pushed off during the move animation: its position, its scene node and its owner (player index); the board controller plays the fly-out.</summary>
public sealed class PieceEatedEvent : GameEvent<Vector3, Node, int> { }
/// <summary>The controller's capture fly-out has run its course; the board view's move routine goes on.</summary>
public sealed class PieceEatedEventEnd : GameEvent { }
/// <summary>Open the in-match settings screen.</summary>
public sealed class OpenSettingsInGameEvent : GameEvent { }
/// <summary>Open the in-match options (pause) screen.</summary>
public sealed class OpenOptionsInGameEvent : GameEvent { }
/// <summary>The in-match options screen closed; the HUD takes the focus back.</summary>
public sealed class CloseOptionsInGameEvent : GameEvent { }
/// <summary>Open the profile pop-up of a player in the match.</summary>
public sealed class OpenPopUpProfile : GameEvent { }
/// <summary>The 3D view setting changed; marbles, cells and themed skins re-dress themselves and the analytics builder records it.</summary>
public sealed class On3DModeChange : GameEvent { }
/// <summary>The player chose emote number n (1 to 5); the HUD sends it to the opponent.</summary>
public sealed class SendEmoteEvent : GameEvent<int> { }
/// <summary>An emote arrived: emote number and true for the opponent; the HUD shows it.</summary>
public sealed class OpponentEmotedEvent : GameEvent<int, bool> { }
/// <summary>The bus holds this class; no component raises or hears it.</summary>
public sealed class PlayerLeaveEvent : GameEvent { }
/// <summary>The tutorial shows a turn banner.</summary>
public sealed class TutorialBeginEvent : GameEvent { }
/// <summary>Advance the tutorial to its next panel.</summary>
public sealed class NextTutorialEvent : GameEvent { }

// Online match and connection
/// <summary>Backend reachability: true reachable, false lost; GlobalVariables.HasWifi keeps it, the no-connection icon shows it, the touch HUD returns to the menu on loss, the real-time client reconnects.</summary>
public sealed class ConnectionChangedEvent : GameEvent<bool> { }
/// <summary>The opponent's hand-shake arrived; the versus loading screens mark the opponent ready.</summary>
public sealed class HandShakeReceived : GameEvent { }
/// <summary>The opponent was lost (heartbeat time-out or room); the HUDs react.</summary>
public sealed class PlayerDisconnectedEvent : GameEvent { }
/// <summary>The opponent's remaining clock time in seconds (received in milliseconds and divided by 1000).</summary>
public sealed class SynchronizePlayerTime : GameEvent<float> { }
/// <summary>The opponent left the room; the touch HUD shows the leave message.</summary>
public sealed class PlayerLeaveGameEvent : GameEvent { }
/// <summary>The connection is back (heartbeat resumed or room rejoined); the disconnection pop-up reconnects.</summary>
public sealed class PlayerReconnected : GameEvent { }
/// <summary>Show the disconnection pop-up; the flag tells whether the local player is the disconnected one.</summary>
public sealed class OpenPopUpDisconnected : GameEvent<bool> { }
/// <summary>The reconnect countdown ran out; the touch HUD ends the game (the flag: the local player was the disconnected one).</summary>
public sealed class OnTimeOut : GameEvent<bool> { }
/// <summary>The reconnect countdown ended with the opponent back; the touch HUD continues the game.</summary>
public sealed class OnPlayerReconnect : GameEvent { }
/// <summary>The friend opponent's client announced that it is in the game; the HUD marks it connected.</summary>
public sealed class ActivateOpponentConnected : GameEvent { }
/// <summary>The friend opponent's answer to that announcement; the HUD marks it connected.</summary>
public sealed class ActivateOpponentConnectedResponse : GameEvent { }
/// <summary>The friend opponent's client announced that it left; the HUD marks it disconnected.</summary>
public sealed class DeactivateOpponentConnected : GameEvent { }
/// <summary>The friend opponent gave the turn-based game up; the touch HUD removes the game.</summary>
public sealed class FriendOponentGiveUp : GameEvent { }
/// <summary>A move of the open turn-based friend game arrived; the board controller plays it.</summary>
public sealed class AsyncGameMoveEvent : GameEvent<FriendGameMoveDone> { }
/// <summary>The friend acknowledged the move notice; the input bridge stops repeating it.</summary>
public sealed class OnAsyncACKMoveEvent : GameEvent { }
/// <summary>A turn-based game invitation arrived through the room service (the friend's id); the friend-challenge pop-up opens.</summary>
public sealed class AsyncGameReceived : GameEvent<string> { }
/// <summary>Open the opponent-search panel.</summary>
public sealed class OpenMainMenuVSMobileEvent : GameEvent { }
/// <summary>An opponent was found; the search panel goes on to the match.</summary>
public sealed class OponentFoundEvent : GameEvent { }
/// <summary>The search was cancelled; the search panel closes and the ranked panel ends its search.</summary>
public sealed class CloseMainMenuVSMobileEvent : GameEvent { }
/// <summary>The real-time connection dropped; the search panel cancels its search.</summary>
public sealed class MenuPauseDisconnectionEvent : GameEvent { }

// Pop-up host: requests and answers
/// <summary>Ask the pop-up host (PopUpMenu_parent) a yes/no question with the payload text; the answer comes back as PopUpYesEvent or PopUpNoEvent.</summary>
public sealed class ShowPopUpYesNo : GameEvent<string> { }
/// <summary>Ask a question with a give-up choice (touch host); the answer comes back as one of the answer events below.</summary>
public sealed class ShowPopUpGiveUp : GameEvent<string> { }
/// <summary>Ask a question with a retry choice (touch host); the answer comes back as one of the answer events below.</summary>
public sealed class ShowPopUpRetry : GameEvent<string> { }
/// <summary>Show a message with one confirm button; the answer is PopUpConfirmEvent.</summary>
public sealed class ShowPopUpOK : GameEvent<string> { }
/// <summary>Show an information message; HidePopUpInfo hides it.</summary>
public sealed class ShowPopUpInfo : GameEvent<string> { }
/// <summary>Hide the information message.</summary>
public sealed class HidePopUpInfo : GameEvent { }
/// <summary>Show a message without any button (used for the searching texts).</summary>
public sealed class ShowPopUpNoAction : GameEvent<string> { }
/// <summary>The player answered yes.</summary>
public sealed class PopUpYesEvent : GameEvent { }
/// <summary>The player answered no.</summary>
public sealed class PopUpNoEvent : GameEvent { }
/// <summary>The player chose to give up.</summary>
public sealed class PopUpGiveUpEvent : GameEvent { }
/// <summary>The player chose to retry.</summary>
public sealed class PopUpRetryEvent : GameEvent { }
/// <summary>The player confirmed the message.</summary>
public sealed class PopUpConfirmEvent : GameEvent { }
/// <summary>Hide the pop-up host.</summary>
public sealed class PopUpHideEvent : GameEvent { }
/// <summary>Show the game-begin banner; when it is hidden the host raises GameBeginEvent.</summary>
public sealed class ShowBeginEvent : GameEvent { }
/// <summary>Show the win panel: the opponent text, the player text, and true when the local player won.</summary>
public sealed class ShowWinPanelEvent : GameEvent<string, string, bool> { }
/// <summary>Show the draw panel.</summary>
public sealed class ShowDrawPanelEvent : GameEvent { }
/// <summary>Show the turn banner with this player name.</summary>
public sealed class StartTurnEvent : GameEvent<string> { }
/// <summary>Show the friend-challenge pop-up for this friend id and game mode.</summary>
public sealed class OnFriendGame : GameEvent<string, int> { }
/// <summary>The friend challenge was accepted; the host closes it.</summary>
public sealed class OnFriendGameAccepted : GameEvent { }
/// <summary>The friend challenge was declined; the host closes it.</summary>
public sealed class OnFriendGameCanceled : GameEvent { }

// Touch menu panels, store and rewards
/// <summary>Open or close the settings panel (and its blocking veil).</summary>
public sealed class OpenCloseOptionsMobileEvent : GameEvent { }
/// <summary>The footer opens the home panel.</summary>
public sealed class OpenMainMenuDefaultMobileEvent : GameEvent { }
/// <summary>The footer closes the home panel (footer tab 2).</summary>
public sealed class CloseMainMenuDefaultMobileEvent : GameEvent { }
/// <summary>The footer opens the challenge panel.</summary>
public sealed class OpenMainMenuChallengesMobileEvent : GameEvent { }
/// <summary>The footer closes the challenge panel (footer tab 3).</summary>
public sealed class CloseMainMenuChallengesMobileEvent : GameEvent { }
/// <summary>The footer opens the ranked panel and its tab bar.</summary>
public sealed class OpenMainMenuCompetitiveMobileEvent : GameEvent { }
/// <summary>The footer closes the ranked panel (footer tab 1).</summary>
public sealed class CloseMainMenuCompetitiveMobileEvent : GameEvent { }
/// <summary>Open the store panel and its tab bar.</summary>
public sealed class OpenMainMenuStoreMobileEvent : GameEvent { }
/// <summary>The footer closes the store panel (footer tab 0).</summary>
public sealed class CloseMainMenuStoreMobileEvent : GameEvent { }
/// <summary>Select tab n of the store's tab bar.</summary>
public sealed class ForceOpenMainMenuStoreMobileEvent : GameEvent<int> { }
/// <summary>Show store tab n (0 to 5), or the coin section for 100.</summary>
public sealed class MenuStoreChangeTab : GameEvent<int> { }
/// <summary>Open the social panel on window n (0 friends, 1 friend games, 2 player info).</summary>
public sealed class OpenMainMenuSocialMobileEvent : GameEvent<int> { }
/// <summary>Close the social panel and its profile editors (footer tab 4).</summary>
public sealed class CloseMainMenuSocialMobileEvent : GameEvent { }
/// <summary>Switch the footer to tab n (FooterTab).</summary>
public sealed class OpenMainMenuFooterMobileEvent : GameEvent<int> { }
/// <summary>Open the game-mode panel.</summary>
public sealed class OpenMainMenuGamemodeMobileEvent : GameEvent { }
/// <summary>Close the game-mode panel.</summary>
public sealed class CloseMainMenuGamemodeMobileEvent : GameEvent { }
/// <summary>The game-mode panel confirmed a mode; the home panel starts the game that it prepared (solo or multiplayer).</summary>
public sealed class GameModeSelected : GameEvent { }
/// <summary>The difficulty pop-up was accepted; the game-mode panel goes on.</summary>
public sealed class AIDifficultySelected : GameEvent { }
/// <summary>The difficulty pop-up was cancelled; the game-mode panel drops its difficulty listeners.</summary>
public sealed class AIDifficultyCanceled : GameEvent { }
/// <summary>The register panel has finished (services connected or failed).</summary>
public sealed class OpenMainMenuMobileFromRegisterEvent : GameEvent { }
/// <summary>Show ranking tab n.</summary>
public sealed class MenuCompetitiveChangeTab : GameEvent<int> { }
/// <summary>Show social window n.</summary>
public sealed class MenuSocialChangeTab : GameEvent<int> { }
/// <summary>Open the language pop-up.</summary>
public sealed class OpenLanguageSelection : GameEvent { }
/// <summary>Open the privacy panel.</summary>
public sealed class OpenIDFA : GameEvent { }
/// <summary>Open the rules screen.</summary>
public sealed class OpenRulesEvent : GameEvent { }
/// <summary>Open the credits screen.</summary>
public sealed class OpenCreditsEvent : GameEvent { }
/// <summary>Show or hide the new badge of the rules or credits button: badge on (the item not yet seen), then NotifType (1 rules, 2 credits); raised when a seen flag changes.</summary>
public sealed class ChangeRulesAlertEvent : GameEvent<bool, int> { }
/// <summary>An item was equipped; the store buttons and the picture editor refresh.</summary>
public sealed class UpdateStoreEvent : GameEvent { }
/// <summary>Open the fortune wheel.</summary>
public sealed class OpenRoulette : GameEvent { }
/// <summary>The wheel gave its daily reward; the home panel hears it.</summary>
public sealed class ObtainedDailyRoulette : GameEvent { }
/// <summary>Open the daily chest.</summary>
public sealed class OnDailyRewardOpen : GameEvent { }
/// <summary>Show the reward preview.</summary>
public sealed class OpenReward : GameEvent { }
/// <summary>Push this back action on the back stack of InputManager.</summary>
public sealed class PushBackActionEvent : GameEvent<Action> { }
/// <summary>Pop the top back action.</summary>
public sealed class PopBackActionEvent : GameEvent { }
/// <summary>Empty the back stack.</summary>
public sealed class ClearBackActionEvent : GameEvent { }

// Gamepad and keyboard menus and previews
/// <summary>Open the title screen.</summary>
public sealed class OpenMainMenuEvent : GameEvent { }
/// <summary>Open the play set-up screen.</summary>
public sealed class OpenSinglePlayerMenuEvent : GameEvent { }
/// <summary>Open the multiplayer screen.</summary>
public sealed class OpenMultiPlayerMenuEvent : GameEvent { }
/// <summary>Open the challenge screen.</summary>
public sealed class OpenChallengeMenuEvent : GameEvent { }
/// <summary>Open the theme store screen.</summary>
public sealed class OpenStoreMenuEvent : GameEvent { }
/// <summary>Open the settings screen.</summary>
public sealed class OpenOptionsMenuEvent : GameEvent { }
/// <summary>Open the profile screen; the flag is the title screen's focus flag at that moment; focused screens slide away.</summary>
public sealed class OpenProfileMenuEvent : GameEvent<bool> { }
/// <summary>The profile screen closed; the screen behind comes back.</summary>
public sealed class CloseProfileEvent : GameEvent { }
/// <summary>Move the hex selection marker onto this scene node.</summary>
public sealed class HexSelectionChangeEvent : GameEvent<Node> { }
/// <summary>Rebuild the live preview for the chosen challenge.</summary>
public sealed class PreviewChangeChallengeEvent : GameEvent { }
/// <summary>Rebuild the live preview for the chosen opening.</summary>
public sealed class PreviewChangeOpeningEvent : GameEvent { }
/// <summary>Re-dress the preview's board.</summary>
public sealed class PreviewChangeBoardEvent : GameEvent { }
/// <summary>Re-dress the preview's table.</summary>
public sealed class PreviewChangeTableEvent : GameEvent { }
/// <summary>Re-dress the preview's marbles.</summary>
public sealed class PreviewChangeMarbleEvent : GameEvent { }
/// <summary>The preview has finished rebuilding.</summary>
public sealed class PreviewReadyEvent : GameEvent { }
/// <summary>The bus holds this class; no component raises or hears it.</summary>
public sealed class PreviewProfileChangeFrameEvent : GameEvent { }
/// <summary>The bus holds this class; no component raises or hears it.</summary>
public sealed class PreviewProfileChangeAvatarEvent : GameEvent { }

// Social, friends and profile
/// <summary>Leaderboard entries arrived; true for the weekly board.</summary>
public sealed class RankingsEnterEvent : GameEvent<List<Player>, bool> { }
/// <summary>Friends and friend requests downloaded (friends first).</summary>
public sealed class OnFriendsDownloaded : GameEvent<List<Player>, List<Player>> { }
/// <summary>Send a friend request to this player id.</summary>
public sealed class OnSendFriendRequest : GameEvent<string> { }
/// <summary>A friend request was sent; the banner queue shows it.</summary>
public sealed class OnSentFriendRequest : GameEvent { }
/// <summary>A friend request came in from this player.</summary>
public sealed class OnFriendRequestEnterEvent : GameEvent<Player> { }
/// <summary>The bus holds this class; no component raises or hears it.</summary>
public sealed class OnFriendPlayTogetherEvent : GameEvent<string> { }
/// <summary>A friend asked for a turn-based game (sender id).</summary>
public sealed class OnFriendGameRequestEvent : GameEvent<string> { }
/// <summary>A friend made a move in a turn-based game that is not open (sender id).</summary>
public sealed class OnFriendGameMoveEvent : GameEvent<string> { }
/// <summary>The player accepted a friend request (player id); the backend store records it.</summary>
public sealed class OnFriendAcceptedEvent : GameEvent<string> { }
/// <summary>Another player accepted the player's request (player id).</summary>
public sealed class OnFriendAcceptedMeEvent : GameEvent<string> { }
/// <summary>The player declined a friend request (player id); the backend store records it.</summary>
public sealed class OnFriendDeclinedEvent : GameEvent<string> { }
/// <summary>Another player declined the request or removed the friendship (player id); an open friend game returns to the menu.</summary>
public sealed class OnFriendDeclinedMeEvent : GameEvent<string> { }
/// <summary>The player accepted a friend request (for the analytics builder).</summary>
public sealed class FriendMadeEvent : GameEvent { }
/// <summary>Link the account: mode, e-mail, password.</summary>
public sealed class MenuSocialLinkAccount : GameEvent<int, string, string> { }
/// <summary>Account linking has ended (success or failure).</summary>
public sealed class MenuSocialLinkAccountEnd : GameEvent { }
/// <summary>The display name changed; player cards and the social panel refresh.</summary>
public sealed class OnNameChange : GameEvent { }
/// <summary>The equipped avatar changed; player cards refresh.</summary>
public sealed class OnChangeAvatar : GameEvent { }
/// <summary>The equipped frame changed; player cards refresh.</summary>
public sealed class OnChangeFrame : GameEvent { }
/// <summary>Show (true) or hide the social panel's loading veil.</summary>
public sealed class OnLoadingDataEvent : GameEvent<bool> { }

// Music and sound
/// <summary>Play the sound effect named by an FX member.</summary>
public sealed class PlayFXEvent : GameEvent<string> { }
/// <summary>Play the music track named by a BGM member.</summary>
public sealed class PlayBGMEvent : GameEvent<string> { }
/// <summary>Play a list of music tracks.</summary>
public sealed class PlayBGMsEvent : GameEvent<List<string>> { }
/// <summary>Music on (true) or muted (false), as the settings panel's toggle shows it.</summary>
public sealed class MuteMusic : GameEvent<bool> { }
/// <summary>Sound effects on (true) or muted (false), as the settings panel's toggle shows it.</summary>
public sealed class MuteSound : GameEvent<bool> { }
/// <summary>Set the music level.</summary>
public sealed class ChangeMusicVolume : GameEvent<float> { }
/// <summary>Set the effects level.</summary>
public sealed class ChangeFXVolume : GameEvent<float> { }

// Analytics records (heard by the analytics builder, all but StopAddsCountdownEvent)
/// <summary>The app session started: whole seconds since the last stored session time.</summary>
public sealed class SessionStartEvent : GameEvent<long> { }
/// <summary>The first run of the app.</summary>
public sealed class FirstOpenEvent : GameEvent { }
/// <summary>A game scene started (its board controller was created).</summary>
public sealed class GamesCountEvent : GameEvent { }
/// <summary>A game type was chosen: "Single", "Multi", "Challenge", "Ranked" or "Friend".</summary>
public sealed class GameSelectedEvent : GameEvent<string> { }
/// <summary>A match started (the touch HUD was created).</summary>
public sealed class GameStartedEvent : GameEvent { }
/// <summary>A match ended: winner flag and time.</summary>
public sealed class GameEndEvent : GameEvent<bool, long> { }
/// <summary>The player left a match.</summary>
public sealed class GameLeftEvent : GameEvent { }
/// <summary>The tutorial started ("Tutotial_Game").</summary>
public sealed class TutorialStartEvent : GameEvent<string> { }
/// <summary>A tutorial step was reached: type and step number.</summary>
public sealed class NextStepTutorialEvent : GameEvent<string, int> { }
/// <summary>The tutorial ended: type, completed, step number.</summary>
public sealed class TutorialEndEvent : GameEvent<string, bool, int> { }
/// <summary>A reward of the daily chest ("Daily") or of the wheel ("Roulette") was received.</summary>
public sealed class TutorialRewardRecievedEvent : GameEvent<string> { }
/// <summary>An item was obtained: type, id, price, currency; the store's advert unlock raises it with "AD".</summary>
public sealed class ItemPurchasedEvent : GameEvent<string, string, float, string> { }
/// <summary>An item of this store type was obtained.</summary>
public sealed class PurchaseEvent : GameEvent<int> { }
/// <summary>Coins earned: amount.</summary>
public sealed class CoinsEarnedEvent : GameEvent<int> { }
/// <summary>Coins spent: amount.</summary>
public sealed class CoinsSpentEvent : GameEvent<int> { }
/// <summary>The wheel gave a reward: reward type name, amount.</summary>
public sealed class RewardGivenEvent : GameEvent<string, int> { }
/// <summary>A rewarded video was asked for, for game type n (3 challenge, 4 wheel).</summary>
public sealed class RewardedVideoEvent : GameEvent<int> { }
/// <summary>An interstitial video was shown.</summary>
public sealed class InterstitialVideoEvent : GameEvent { }
/// <summary>A video was shown.</summary>
public sealed class VideoShowedEvent : GameEvent { }
/// <summary>A double-reward video was shown.</summary>
public sealed class DoubleRewardVideoEvent : GameEvent { }
/// <summary>The game was closed during an advert.</summary>
public sealed class GameCloseOnAddEvent : GameEvent { }
/// <summary>The bus holds this class; no component raises or hears it.</summary>
public sealed class StopAddsCountdownEvent : GameEvent { }
/// <summary>A footer panel was opened: "Store", "Ranked", "Main", "Challenge" or "Social".</summary>
public sealed class OpenPanelEvent : GameEvent<string> { }
/// <summary>The player's rating against the computer was recalculated.</summary>
public sealed class UserAIEloEvent : GameEvent<int> { }
