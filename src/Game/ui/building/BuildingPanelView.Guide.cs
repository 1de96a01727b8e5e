using System.Collections;
using System.Numerics;
using Engine;
using Library;
using Marvek.Battle;
using Marvek.Model;
using Marvek.World;

namespace Marvek.UI.Building;

/// <summary>The tutorial's masks and hands on the building panel: select an item, buy it, close the panel.</summary>
public sealed partial class BuildingPanelView
{
    public const string FinishGuideStepEvent = "Finish_Guide_Step";
    public const string UnlockGuideTipsEvent = "Set_Unlock_Guide_Tips_Active";
    public const float HighlightDelay = 0.45f;

    public SceneObject? UnlockGuideMask { get; set; }

    public SceneObject? AdGuideMask { get; set; }

    public SceneObject? TaskGuideMask { get; set; }

    public SceneObject?[] UnlockGuideHand { get; } = new SceneObject?[3];

    public SceneObject?[] AdGuideHand { get; } = new SceneObject?[3];

    public SceneObject?[] TaskGuideHand { get; } = new SceneObject?[3];

    public SceneObject? GuideMask1 { get; set; }

    public SceneObject? GuideMask2 { get; set; }

    public SceneObject? GuideHandMask { get; set; }

    public SceneObject? GuideImg { get; set; }

    public SceneObject? GuideImgMask { get; set; }

    public SceneObject? OtherGuideHand { get; set; }

    /// <summary>The copy of the highlighted coach row, or none.</summary>
    public SceneObject? newCopyCell { get; set; }

    /// <summary>What a level row is built from; the stand-in for a row lifted above the mask.</summary>
    public Template? LevelCellTemplate { get; set; }

    public Vector3 defaultPos { get; private set; }

    public int AdGuideItemId { get; private set; }

    public int GuideItemId { get; private set; }

    public int UnlockGuideItemId { get; private set; }

    public int TaskGuideItemId { get; private set; }

    public void ShowUnlockGuide(bool show) => SetActive(UnlockGuideMask, show);

    public void ShowAdGuide(bool show) => SetActive(AdGuideMask, show);

    public void ShowTaskGuide(bool show) => SetActive(TaskGuideMask, show);

    public void OnUnlockGuideHandClick(int i)
    {
        if (HandStep(UnlockGuideHand, i, UnlockGuideItemId) != 2)
        {
            if (i == 1)
            {
                App.Instance?.Trigger(UnlockGuideTipsEvent, false);
            }

            return;
        }

        ClosePanel();
        Guide?.OpenGuideDialog(-1, false);
        SetActive(UnlockGuideMask, false);
    }

    public void OnAdGuideHandClick(int i)
    {
        if (HandStep(AdGuideHand, i, AdGuideItemId) != 2)
        {
            return;
        }

        GameControl.instance?.RoleController?.CreateTwoGuideRole();
        ClosePanel();
        FinishCurrentStep();
        SetActive(AdGuideMask, false);
    }

    public void OnTaskGuideHandClick(int i)
    {
        if (HandStep(TaskGuideHand, i, TaskGuideItemId) != 2)
        {
            return;
        }

        ClosePanel();
        FinishCurrentStep();
        SetActive(TaskGuideMask, false);
    }

    /// <summary>The first tap area of the field step: select the guide item.</summary>
    public void OnGuideMaskClick()
    {
        selectUpgradeItem(GuideItemId);
        SetActive(GuideMask1, false);
        SetActive(GuideMask2, true);
    }

    /// <summary>The second tap area of the field step: buy the selection.</summary>
    public void OnGuideMask2Click()
    {
        OnBtnClick();
        SetActive(GuideImgMask, true);
        SetActive(GuideMask1, false);
        SetActive(GuideMask2, false);
    }

    /// <summary>Lifts a level row above the tutorial mask after a short wait; without a copy it only waits.</summary>
    public IEnumerator ResetMoneyAndFieldLVBtnParent(int row, bool copy)
    {
        yield return new WaitForSeconds(HighlightDelay);
        if (!copy || row < 0 || row >= Cells.Count || panel1 is null)
        {
            yield break;
        }

        SetActive(OtherGuideHand, true);
        var cell = Cells[row].transform;
        defaultPos = cell.position;
        cell.SetParent(panel1.transform, true);
        if (GuideHandMask is not null)
        {
            cell.SetSiblingIndex(GuideHandMask.transform.GetSiblingIndex() + 1);
        }

        cell.position = defaultPos;
        if (OtherGuideHand is not null)
        {
            var hand = OtherGuideHand.transform.position;
            OtherGuideHand.transform.position = new Vector3(hand.X, defaultPos.Y, hand.Z);
        }

        // A stand-in keeps the row's place in its list while the row itself sits above the mask.
        if (LevelCellTemplate is not null && listNode is not null)
        {
            newCopyCell = Instantiate(LevelCellTemplate, listNode.transform);
        }
    }

    /// <summary>Puts a level row back under the rows' list.</summary>
    public void ResetMoneyAndFieldBtn(int row)
    {
        if (row >= 0 && row < Cells.Count && listNode is not null)
        {
            Cells[row].transform.SetParent(listNode.transform, false);
        }
    }

    /// <summary>Moves a level row to the second place among its siblings.</summary>
    public void ResetMoneyAndFieldBtnParent(int row)
    {
        if (row >= 0 && row < Cells.Count)
        {
            Cells[row].transform.SetSiblingIndex(1);
        }
    }

    /// <summary>The end of the field step: the masks go, row 2 goes back and the step is reported finished.</summary>
    internal void EndReverseStorageGuide()
    {
        SetActive(GuideMask1, false);
        SetActive(GuideMask2, false);
        SetActive(GuideHandMask, false);
        ResetMoneyAndFieldBtn(2);
    }

    // The field step's masks when the open page shows: the money row first, the field row next, none once both are done.
    private void ShowReverseStorageGuide()
    {
        var stored = Ground?.Model;
        int moneyLv = stored?.MoneyLv ?? 1;
        int target;
        if (moneyLv < 2)
        {
            SetActive(GuideMask1, true);
            SetActive(GuideMask2, false);
            target = 1;
        }
        else if ((stored?.FiledLv ?? 1) > 1)
        {
            SetActive(GuideMask1, false);
            SetActive(GuideMask2, false);
            SetActive(GuideHandMask, false);
            return;
        }
        else
        {
            SetActive(GuideMask1, false);
            SetActive(GuideMask2, true);
            target = 2;
        }

        SetActive(GuideHandMask, true);
        StartCoroutine(ResetMoneyAndFieldLVBtnParent(target, false));
    }

    // One tap on hand i of a set: every hand hides; 0 selects the step's item, 1 buys it. Returns i.
    private int HandStep(SceneObject?[] hands, int i, int itemId)
    {
        foreach (var hand in hands)
        {
            SetActive(hand, false);
        }

        if (i == 0)
        {
            SetActive(hands[1], true);
            selectUpgradeItem(itemId);
        }
        else if (i == 1)
        {
            OnBtnClick();
            SetActive(hands[2], true);
        }

        return i;
    }

    private void FinishCurrentStep() => App.Instance?.Trigger(FinishGuideStepEvent, Guide?.CurGuideStep ?? GuidingStepType.NormalGame);
}
