using Engine;
using Engine.Tweening;
using Engine.UI;
using Library;

namespace Marvek.UI;

/// <summary>The money text of the main screen's income tip; a fivefold reward pops before it settles.</summary>
public sealed class RewardFlyItem : Behaviour
{
    public Text? textMoney { get; set; }

    public void SetUi(double moneyNum, bool isFive)
    {
        if (textMoney is null)
        {
            return;
        }

        textMoney.text = Util.ScientificCounting(moneyNum);
        if (isFive && TweenController.instance is { } tweens)
        {
            var text = textMoney.transform;
            tweens.DoScale(text, 2.5f, 2.5f, 2.5f, 0.3f, () => tweens.DoScale(text, 0.8f, 0.8f, 0.8f, 1f, null, Ease.OutSine), Ease.OutSine);
        }
    }
}
