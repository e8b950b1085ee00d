namespace Game.Core;

/// <summary>
/// The player's whole progress. Field order is the stored order; the record is written whole as one
/// compact JSON object under the preference key "GameSave".
/// </summary>
[Serializable]
public sealed class GameSave
{
    public bool isNew = true;
    public int gold = 200;
    public bool isSound;
    public bool isMusic;
    public bool isVibration;
    public int volumeMusic = 80;
    public int volumeSound = 80;
    public int level = 1;
    public int allLevelWin = 1;
    public int newestMeleeId = 1;
    public int newestRangeId = 1;
    public int countBuyMeleeGold;
    public int countBuyRangerGold;
    public int countFreeMelee;
    public int countFreeRanger;
    public int keyCollected;
    public bool triggerCheckPoint = true;
    public int spinResetTime;
    /// <summary>Day number of the first start; 0 until the data manager dates the record.</summary>
    public int timeInstall;
    /// <summary>Day number of the last start; 0 until the data manager dates the record.</summary>
    public int timeLastOpen;
    public int daysPlayed = 1;
    public int totalDays;
    public int totalSession;
    public int amountRewardWatched;
    public int TrackRetryCurrentLevel;
    public int amountLoseCurrentLevel;
    public List<SoldiersaveMatrix> soldiersSaveMatrix = new();
}
