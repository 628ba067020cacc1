namespace PlinkoBallGame;

/// <summary>Where a ball ended: a filter node (Empty) or one of the seventeen result holes.</summary>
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
    Result12 = 12,
    Result13 = 13,
    Result14 = 14,
    Result15 = 15,
    Result16 = 16,
    Result17 = 17,
}
