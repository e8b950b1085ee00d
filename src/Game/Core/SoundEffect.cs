namespace Game.Core;

/// <summary>Index of a sound-effect player. The spawn sound of a level-L soldier is 12 + L.</summary>
public enum SoundEffect
{
    ClickButton = 0, Victory = 1, Lose = 2, AttackRange = 3, AttackMelee = 4, NewCharacter = 5,
    CollectCoin = 6, Death = 7, NewSoldier = 8, Jump = 9, Ready = 10, Fight = 11, KeyAndChest = 12,
    SpawnLv1 = 13, SpawnLv2 = 14, SpawnLv3 = 15, SpawnLv4 = 16, SpawnLv5 = 17, SpawnLv6 = 18,
    SpawnLv7 = 19, SpawnLv8 = 20, SpawnLv9 = 21,
}
