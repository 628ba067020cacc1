namespace PinkoBallGame;

/// <summary>Where a ball of the older board ended: one of its eleven result holes.</summary>
public enum RewardResultType
{
    Empty = 0,
    Result1 = 1,
    Result2 = 2,
    Result3 = 3,
    Result4 = 4,
    Result5 = 5,
    Result6 = 6,
    Result7 = 7,
    Result8 = 8,
    Result9 = 9,
    Result10 = 10,
    Result11 = 11,
}
