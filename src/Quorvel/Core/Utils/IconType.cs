/*
 * Numbers icons in two ranges, buttons from 0 to 11 and languages from 100, with no member in
 * between.
 */
namespace Quorvel.Core.Utils;

/// <summary>Button and language icons.</summary>
public enum IconType
{
    Back = 0,
    Play = 1,
    Undo = 2,
    Next = 3,
    PauseMenu = 4,
    Yes = 5,
    No = 6,
    Confirm = 7,
    Tab_L = 8,
    Tab_R = 9,
    Customize = 10,
    Profile = 11,
    /// <summary>
    /// Lang_n has the value 99 + n, so Lang_11 is 110.
    /// </summary>
    Lang_1 = 100,
    Lang_2 = 101,
    Lang_3 = 102,
    Lang_4 = 103,
    Lang_5 = 104,
    Lang_6 = 105,
    Lang_7 = 106,
    Lang_8 = 107,
    Lang_9 = 108,
    Lang_10 = 109,
    Lang_11 = 110,
}
