using System.Globalization;
using Engine;
using Engine.UI;
using Library;
using Marvek.Model;

namespace Marvek.UI.Hub;

/// <summary>
/// A row of the income tab: the ground's icon and name, its income per minute (the billboard shows the
/// students it brings instead), the share of its upgrade levels bought, and the mark of the top or lowest earner.
/// </summary>
public sealed class TotalDetailCell : Behaviour, IHubRow<TotalDetailCellModel>
{
    public Text? nameTxt { get; set; }

    public SceneObject? IconProfit { get; set; }

    public SceneObject? IconFlow { get; set; }

    public RawImage? icon { get; set; }

    public Text? txtProfit { get; set; }

    public Text? txtUpGrade { get; set; }

    public Slider? SliderUp { get; set; }

    public SceneObject? maxTips { get; set; }

    public SceneObject? minTips { get; set; }

    public AudioClip? BtnAdio { get; set; }

    public Action<int>? onBtnClickCallback { get; private set; }

    public int buildingId { get; private set; }

    /// <summary>The whole percent of a grade, the product taken in single precision: 7 of 20 reads 35.</summary>
    public static int Percent(float grade) => (int)MathF.Floor(grade * 100f);

    public void SetUI(TotalDetailCellModel m)
    {
        onBtnClickCallback = null;
        buildingId = m.buildingId;
        SetText(nameTxt, m.buildingName);
        SetText(txtUpGrade, Percent(m.buildingGrade).ToString(CultureInfo.InvariantCulture) + "%");
        SliderUp?.SetValueWithoutNotify(m.buildingGrade);
        bool billboard = m.buildingId == TotalDetailsMediator.BillboardId;
        IconProfit?.SetActive(!billboard);
        IconFlow?.SetActive(billboard);
        SetText(txtProfit, billboard
            ? (DataVO.instance?.userModelManager?.GetCustomCreateSpeedByDoorLv() ?? 0).ToString(CultureInfo.InvariantCulture) + TotalDetailsView.Language(TotalDetailsView.StudentRateTextId)
            : Util.ScientificCounting(m.profitSpeed) + TotalDetailsView.Language(TotalDetailsView.IncomeRateTextId));
        LoadIcon(m.IconPath);
        maxTips?.SetActive(!billboard && m.profitType == TotalDetailCellModel.Highest);
        minTips?.SetActive(!billboard && m.profitType == TotalDetailCellModel.Lowest);
        onBtnClickCallback = m.onBtnClick;
    }

    /// <summary>The row's button.</summary>
    public void OnClick()
    {
        if (BtnAdio is not null)
        {
            AudioManager.Instance?.PlayAudio(BtnAdio, true, 1f);
        }

        onBtnClickCallback?.Invoke(buildingId);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private void LoadIcon(string name) =>
        ModelData.LoadTexture(TotalBuildingCell.IconFolder, name, icon, texture =>
        {
            if (EngineObject.IsAlive(icon))
            {
                icon!.texture = texture;
                icon.enabled = texture is not null;
            }
        }, "png");
}
