using Engine;
using Library;
using Marvek.Battle;
using lo;

namespace Marvek.World;

/// <summary>
/// A lost item lying at a spot in the school. It announces itself when placed, so the main screen can show a
/// find button; a touch opens the reward panel, which pays the reward, and removes the item.
/// </summary>
public sealed class LegacyItem : Behaviour
{
    public const string RewardPanel = "LegacyReward";
    public const string TouchLog = "点击到遗失物{0}";

    private bool removed;

    /// <summary>Opens a panel by name over the others; the panel side sets it at boot.</summary>
    public static Action<string>? OpenPanel { get; set; }

    /// <summary>The spot the item lies on.</summary>
    public LegacyPointModel? owner { get; private set; }

    /// <summary>Frees the spot; given by the spawner.</summary>
    public Action<LegacyPointModel>? RecoveryCallback { get; private set; }

    /// <summary>The item's design row.</summary>
    public Property? baseData { get; private set; }

    public void Init(LegacyPointModel owner, Action<LegacyPointModel> cb, Property baseData)
    {
        this.owner = owner;
        RecoveryCallback = cb;
        this.baseData = baseData;
        App.Instance?.Trigger(GameEvent.CREATE_FINDBTN, this);
    }

    public Property? GetBaseData() => baseData;

    /// <summary>The player picked the item up: the reward panel opens with its row, then the item goes.</summary>
    public void OnTouch()
    {
        if (removed)
        {
            return;
        }

        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, TouchLog, name));
        if (baseData is null)
        {
            Log.Error($"LegacyItem \"{name}\" was touched before it was given its design row; it is removed without a reward.");
        }
        else if (OpenPanel is not { } open)
        {
            Log.Error($"LegacyItem \"{name}\": no one can open panels, so the reward panel did not open.");
        }
        else
        {
            open(RewardPanel);
            App.Instance?.Trigger(GameEvent.ON_LEGCRY_TOUCH, baseData);
        }

        OnRecovery();
    }

    /// <summary>Removes the item once: announces it, frees its spot and destroys its object.</summary>
    public void OnRecovery()
    {
        if (removed)
        {
            return;
        }

        removed = true;
        App.Instance?.Trigger(GameEvent.ON_LEGCRY_REMOVE, this);
        if (owner is not null)
        {
            RecoveryCallback?.Invoke(owner);
        }

        Destroy(sceneObject);
    }
}
