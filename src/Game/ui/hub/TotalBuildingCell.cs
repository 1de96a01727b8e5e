using System.Globalization;
using Engine;
using Engine.UI;
using Library;
using Marvek.Model;

namespace Marvek.UI.Hub;

/// <summary>
/// A row of the unlock tab: the ground's icon, name and description, and its price button, which shows the
/// ground open, waiting for the ground before it, or openable for its price. An openable row the player
/// cannot pay is covered by a mask unless an offer could bring the gold.
/// </summary>
public sealed class TotalBuildingCell : Behaviour, IHubRow<TotalBuildingCellModel>
{
    public const string IconFolder = "ui/global";

    public Text? nameTxt { get; set; }

    public Text? introductionTxt { get; set; }

    public Button? btn { get; set; }

    public Text? btnTxt { get; set; }

    public SceneObject? noTouch { get; set; }

    public SceneObject? full { get; set; }

    public RawImage? img { get; set; }

    public AudioClip? BtnAdio { get; set; }

    public SceneObject? btnMask { get; set; }

    /// <summary>The button's darker bottom edge, greyed with its face while the button cannot be pressed.</summary>
    public Image? btnEdge { get; set; }

    public Color btnEdgeColor { get; set; }

    public Action<int, double>? onBtnClickCallback { get; private set; }

    public int buildingId { get; private set; }

    public double openMoney { get; private set; }

    public TotalBuildingCellModel? model { get; private set; }

    private static readonly Color DisabledEdge = new(Theme.Disabled.r * (1f - Theme.EdgeDarkening), Theme.Disabled.g * (1f - Theme.EdgeDarkening), Theme.Disabled.b * (1f - Theme.EdgeDarkening));

    private static double Gold => DataVO.instance?.userModelManager?.GetUserModel().coin ?? 0;

    public override void OnEnable() => ListenerManager.Add(GEventType.ExtraGoldViewClose, OnExtraGoldViewClose);

    public override void OnDisable() => ListenerManager.Remove(GEventType.ExtraGoldViewClose, OnExtraGoldViewClose);

    public void SetUI(TotalBuildingCellModel m)
    {
        model = m;
        SetText(nameTxt, m.buildingName);
        SetText(introductionTxt, m.introduction);
        buildingId = m.buildingId;
        LoadIcon(m.buildingId);
        full?.SetActive(false);
        btn?.sceneObject.SetActive(false);
        noTouch?.SetActive(false);
        SetText(btnTxt, string.Empty);
        btnMask?.SetActive(false);
        switch (m.btnType)
        {
            case TotalBuildingCellModel.BtnType.noClick:
                ShowButton(m.openMoney, interactable: false);
                break;
            case TotalBuildingCellModel.BtnType.full:
                full?.SetActive(true);
                break;
            case TotalBuildingCellModel.BtnType.click:
                bool canPay = m.openMoney <= Gold || AdConfigHelper.IsExtraGoldReady() || AdConfigHelper.isInvestReady();
                ShowButton(m.openMoney, canPay);
                btnMask?.SetActive(!canPay);
                onBtnClickCallback = Pay;
                openMoney = m.openMoney;
                break;
        }
    }

    /// <summary>The price button.</summary>
    public void OnClick()
    {
        if (BtnAdio is not null)
        {
            AudioManager.Instance?.PlayAudio(BtnAdio, true, 1f);
        }

        onBtnClickCallback?.Invoke(buildingId, openMoney);
    }

    /// <summary>The mask over a button the player cannot pay.</summary>
    public void OnMaskClik() => AdConfigHelper.OpenGoldExtraFromMask(checkCloseCd: true, log: true);

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private static string PriceText(double price) => double.IsFinite(price) ? Util.ScientificCounting(price) : "--";

    // Short of gold an offer may bring it; otherwise the row's own payment opens the ground.
    private void Pay(int id, double price)
    {
        if (price > Gold)
        {
            if (AdConfigHelper.IsExtraGoldReady())
            {
                AdConfigHelper.OpenGoldExtraView();
            }
            else if (AdConfigHelper.isInvestReady())
            {
                UIManager.Instance?.OpenUI(new UIConfig { name = "Invest", hideAllBefore = false });
            }

            return;
        }

        model?.onBtnClick?.Invoke(id, price);
    }

    private void ShowButton(double price, bool interactable)
    {
        if (btn is null)
        {
            return;
        }

        btn.sceneObject.SetActive(true);
        btn.interactable = interactable;
        if (btnEdge is not null)
        {
            btnEdge.color = interactable ? btnEdgeColor : DisabledEdge;
        }
        SetText(btnTxt, string.Format(CultureInfo.InvariantCulture, "{0}", PriceText(price)));
    }

    private void LoadIcon(int id) =>
        ModelData.LoadTexture(IconFolder, "ic_" + id.ToString(CultureInfo.InvariantCulture), img, texture =>
        {
            if (EngineObject.IsAlive(img))
            {
                img!.texture = texture;
                img.enabled = texture is not null;
            }
        }, "png");

    private void OnExtraGoldViewClose(GEventData? data)
    {
        if (model is not null)
        {
            SetUI(model);
        }
    }
}
