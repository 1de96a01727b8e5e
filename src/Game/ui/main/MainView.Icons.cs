using System.Globalization;
using Engine;
using Library;
using lo;
using Marvek.Battle;
using Marvek.Model;
using Marvek.Progression;

namespace Marvek.UI;

/// <summary>
/// The icons of the armed random events (at most five, one per event group) and of the boost offers (at most
/// three, drawn one at a time with a pause between draws, each within its daily limit).
/// </summary>
public sealed partial class MainView
{
    public const int MaxEventIcons = 5;
    public const int MaxOffers = 3;
    public const int MotivationOffer = 1;
    public const int InvestOffer = 2;
    public const int PublicityOffer = 3;
    private const float CheckStateDelay = 3f;

    public Transform? NodeRandomEvents { get; set; }
    public Transform? NodeRewardEvent { get; set; }
    public List<Transform> EventItemList { get; } = new();
    public List<Transform> RewardItemList { get; } = new();
    public List<int> existRewardId { get; } = new();
    public int lastestRewardId { get; private set; }
    private Transform? eventPoolParent;

    /// <summary>An armed event gets an icon, unless five are shown or one of its group is.</summary>
    public void CreateRandomEventItem(BaseEvent baseEvent)
    {
        int group = GroupOf(baseEvent);
        if (NodeRandomEvents is null || EventItemList.Count >= MaxEventIcons
            || EventItemList.Exists(t => t.GetComponent<EventItem>()?.GetGroupId() == group))
        {
            return;
        }

        if (UIPoolManager.Instance?.Spawn(NodeRandomEvents, Config.EVENT_ITEM) is not { } spawned)
        {
            return;
        }

        if (spawned.GetComponent<EventItem>() is not { } item)
        {
            UIPoolManager.Instance.DespawnSimple(spawned, NodeRandomEvents);
            return;
        }

        item.Init(baseEvent);
        eventPoolParent = spawned.parent;
        spawned.localScale = System.Numerics.Vector3.One;
        spawned.SetParent(NodeRandomEvents, false);
        EventItemList.Add(spawned);
    }

    /// <summary>The event ended: its icon goes back to the pool.</summary>
    public void DespawnEventItem(int eventId)
    {
        var icon = EventItemList.Find(t => t.GetComponent<EventItem>()?.GetEventId() == eventId);
        if (icon is null || NodeRandomEvents is null)
        {
            return;
        }

        icon.SetParent(eventPoolParent, false);
        icon.sceneObject.SetActive(false);
        EventItemList.Remove(icon);
        UIPoolManager.Instance?.DespawnSimple(icon, NodeRandomEvents);
    }

    /// <summary>Draws one more offer among those under their daily limit and not shown yet, and schedules the next draw while fewer than three show.</summary>
    public void RandomItem()
    {
        if (Users is not { } users)
        {
            return;
        }

        var candidates = users.GetCanRandomIdList().Where(id => !existRewardId.Contains(id)).ToList();
        if (candidates.Count == 0)
        {
            return;
        }

        int drawn = candidates[new Random(unchecked((int)ModelClock.Now.Ticks)).Next(candidates.Count)];
        existRewardId.Add(drawn);
        CountShowing(users, drawn);
        CreateRandomBusinessItem();
        if (existRewardId.Count < MaxOffers)
        {
            ScheduleNextDraw(drawn);
        }
    }

    private void RandomNextItem() => RandomItem();

    /// <summary>Rebuilds the offer row from the offers on screen, in the order they came.</summary>
    public void CreateRandomBusinessItem()
    {
        if (NodeRewardEvent is null)
        {
            return;
        }

        UIPoolManager.Instance?.Despawn(NodeRewardEvent);
        RewardItemList.Clear();
        AdConfigHelper.SetEventIdList(existRewardId.ToList());
        foreach (int id in existRewardId)
        {
            if (UIPoolManager.Instance?.Spawn(NodeRewardEvent, Config.REWARD_EVENT_ITEM) is not { } spawned)
            {
                continue;
            }

            if (spawned.GetComponent<RewardEventItem>() is { } item && Offer(id) is { } row)
            {
                item.InitCell(row);
            }

            spawned.localScale = System.Numerics.Vector3.One;
            spawned.SetParent(NodeRewardEvent, false);
            RewardItemList.Add(spawned);
        }

        Invoke(nameof(CheckState), CheckStateDelay);
    }

    /// <summary>Tells the offer scheduler which boosts are offered on screen.</summary>
    public void CheckState()
    {
        if (GameControl.instance?.lotteryMgr is not { } lottery)
        {
            return;
        }

        foreach (int id in existRewardId)
        {
            if (id == MotivationOffer)
            {
                lottery.isMotivationShow = true;
            }
            else if (id == PublicityOffer)
            {
                lottery.isPublictyShow = true;
            }
        }
    }

    /// <summary>The player took an offer in its panel: a boost starts counting, and the offer leaves the row.</summary>
    public void RefreshRewardItem(BaseRewardEvent reward)
    {
        if (reward.id == PublicityOffer)
        {
            StartPublicity();
        }
        else if (reward.id == MotivationOffer)
        {
            StartMotivation();
        }

        if (existRewardId.Count == MaxOffers)
        {
            lastestRewardId = existRewardId[MaxOffers - 1];
        }

        existRewardId.Remove(reward.id);
        if (existRewardId.Count == MaxOffers - 1)
        {
            ScheduleNextDraw(lastestRewardId);
        }

        CreateRandomBusinessItem();
    }

    private void ScheduleNextDraw(int offerId)
    {
        if (Offer(offerId) is { } row)
        {
            Invoke(nameof(RandomNextItem), row.nexttime);
        }
    }

    private static void CountShowing(UserModelManager users, int offerId)
    {
        switch (offerId)
        {
            case InvestOffer:
                users.SetInvestCount(users.GetInvestCount() + 1);
                break;
            case MotivationOffer:
                users.SetMotivationCount(users.GetMotivationCount() + 1);
                break;
            case PublicityOffer:
                users.SetPublicityCount(users.GetPublicityCount() + 1);
                break;
        }
    }

    private static BaseRewardEvent? Offer(int id) => DataVO.instance?.configDataManager?.GetBaseRewardEventById(id);

    private static int GroupOf(BaseEvent baseEvent) =>
        int.TryParse(baseEvent.groupId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int group) ? group : 0;
}
