namespace MergeDefense.Game.Platform;

/// <summary>The purpose of a rewarded video, passed to the host with the request.</summary>
public enum AdType
{
    DoubleMoney = 1,
    Roulette = 2,
    Seven = 3,
    WithDraw = 4,
    FreeEnergy = 5,
    WinPhone = 6,
    ADMoney = 7,
    ADWithDrawVideoTL = 8,
    ADWithDrawVideoHB = 9,
}
