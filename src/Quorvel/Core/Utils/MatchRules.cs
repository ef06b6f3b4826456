namespace Quorvel.Core.Utils;

/// <summary>How many marbles win: six minus the value are pushed off (<c>_6</c> six, down to <c>_1</c> one).</summary>
public enum VictoryCondition { _6 = 0, _5 = 1, _4 = 2, _3 = 3, _2 = 4, _1 = 5 }

/// <summary>The time control of a match.</summary>
public enum TimeLimit { No_Limit = 0, _5_Minutes = 1, _15_Minutes = 2, _1_Minute = 3 }
