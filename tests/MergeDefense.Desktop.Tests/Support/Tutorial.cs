namespace MergeDefense.Desktop.Tests.Support;

/// <summary>
/// Script lines that play a new player's tutorial through in the main scene: two free units, the merge,
/// the cash-out screen it ends in, closed with Esc. A run that starts from a new record and wants the
/// hub or the board as a player sees them afterwards plays these first (or saves a player past the
/// tutorial with <see cref="SavedPlayer"/>).
/// </summary>
public static class Tutorial
{
    public static readonly string[] PlayThrough =
    {
        "tap GuideBuyBtn",
        "wait 10",
        "tap GuideBuyBtn",
        "wait 10",
        "dragto GuideItem1 GuideItem2 12",
        // the merge effect runs 0.3 s before the last step shows
        "wait 40",
        "tap GuideDrawBtn",
        "wait 20",
        "key Escape",
        "wait 10",
    };
}
