namespace Game.Flow;

/// <summary>
/// What the autoplay bot reads of an advertisement card on the screen, as a player sees it: whether one
/// covers the game, the close button it could press, and whether a rewarded card is still counting (closing
/// it then pays nothing). An ad client whose cards the bot should get past implements it.
/// </summary>
public interface IAdvertCard
{
    bool CardShowing { get; }
    /// <summary>The card's close button while it is shown; null when there is none to press.</summary>
    Engine.UI.Button? CloseButton { get; }
    bool RewardPending { get; }
}
