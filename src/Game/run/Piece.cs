using System.Globalization;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Run;

/// <summary>One slice of the lucky wheel: what it pays and how much, written on the slice.</summary>
public sealed class Piece : Behaviour
{
    /// <summary>The slice, turned into its place on the wheel.</summary>
    public Transform? myTransform;
    public Text? amountTMP;
    /// <summary>The picture of the slice; a soldier card shows the kind of soldier it gives.</summary>
    public Image? img_Icon;
    public spinRewardType rewardType;

    private int amount;

    public int Amount
    {
        get => amount;
        set
        {
            amount = value;
            if (amountTMP != null) amountTMP.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Awake() => myTransform ??= transform;

    /// <summary>A soldier card's picture: a sword for melee soldiers, a bow for ranged ones.</summary>
    public void ShowKind()
    {
        if (img_Icon == null || rewardType == spinRewardType.Gold) return;
        img_Icon.shape = rewardType == spinRewardType.RangeCard ? ImageShape.Bow : ImageShape.Sword;
    }
}
