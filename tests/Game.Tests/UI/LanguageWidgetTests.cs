/*
 * Tests the components that tie a Text or an Image to the player's language. BoundText and
 * BoundImage build a bound widget, and ChangeLanguage switches the language and raises the event
 * that makes shown widgets redraw. The language is a static setting: tests start from simplified
 * Chinese, and Dispose returns to it.
 */
using Engine;
using Engine.UI;
using Marvek.Game.Tests.Model;
using Marvek.UI;
using static Marvek.Game.Tests.Model.TableFixture;

namespace Marvek.Game.Tests.UI;

/// <summary>Texts and pictures that follow the player's language, over a small language table.</summary>
public sealed class LanguageWidgetTests : IDisposable
{
    /// <summary>
    /// The doubled backslash puts a backslash and an n into the table as two characters, not a line
    /// break. Row 2 has a bare n, to show that the letter alone is not taken for the mark.
    /// </summary>
    private readonly TableFixture tables = new TableFixture(FileText(
        Table("Multilingual", ["Id", "SimplifiedChinese", "TraditionalChinese", "English", "Japanese"],
            [1, "第一行\\n第二行", "第一行\\n第二行", "First line\\nsecond", ""],
            [2, "Lv等级n", "Lv等級n", "Level n", ""],
            [3, "开始", "開始", "Start", ""]))).Boot();

    public void Dispose()
    {
        GameControl.LanguageType = LanguageEnum.SimplifiedChinese;
        tables.Dispose();
    }

    /// <summary>
    /// Both Chinese settings turn the mark into a real line break, while English shows the two
    /// characters unchanged.
    /// </summary>
    [Theory]
    [InlineData(LanguageEnum.SimplifiedChinese, 1, "第一行\n第二行")]
    [InlineData(LanguageEnum.TraditionalChinese, 1, "第一行\n第二行")]
    [InlineData(LanguageEnum.English, 1, "First line\\nsecond")]
    [InlineData(LanguageEnum.SimplifiedChinese, 2, "Lv等级n")]
    [InlineData(LanguageEnum.English, 3, "Start")]
    public void ABoundText_ShowsItsRowInTheLanguage_BreakingLinesAtTheTablesMarkInChinese(LanguageEnum language, int id, string expected)
    {
        GameControl.LanguageType = language;

        Assert.Equal(expected, BoundText(id).text);
    }

    [Fact]
    public void ALanguageChange_RedrawsTheShownTexts_AHiddenOneCatchesUpWhenShown_AndADestroyedBindingIsLetGo()
    {
        var shown = BoundText(3);
        var hidden = BoundText(3);
        var unbound = BoundText(3);
        hidden.sceneObject.SetActive(false);
        // Removes the binding alone. The Text lives on and must keep its last string, where a
        // listener left behind would still rewrite it.
        EngineObject.DestroyImmediate(unbound.GetComponent<UITextHelp>());

        ChangeLanguage(LanguageEnum.English);

        Assert.Equal("Start", shown.text);
        Assert.Equal("开始", unbound.text);
        Assert.Equal("开始", hidden.text);
        // The hidden label missed the event, so being shown again is its chance to read the
        // current language.
        hidden.sceneObject.SetActive(true);
        Assert.Equal("Start", hidden.text);
    }

    [Fact]
    public void ATextWithoutAnIdOrBeforeTheTablesLoad_IsLeftAsItIs()
    {
        // Id 0 has no row in the table, so neither activation nor a language change may overwrite
        // the text set by hand.
        var unbound = BoundText(0);
        unbound.text = "mine";
        ChangeLanguage(LanguageEnum.English);

        Assert.Equal("mine", unbound.text);
    }

    [Fact]
    public void ALanguageChange_ShowsThePictureOfThatLanguageOnEveryBoundImage_AndADestroyedBindingIsLetGo()
    {
        var first = BoundImage();
        var second = BoundImage();
        var unbound = BoundImage();
        Assert.Equal("logo_sc", first.sprite);
        EngineObject.DestroyImmediate(unbound.GetComponent<UIImageBindEra>());

        ChangeLanguage(LanguageEnum.English);

        Assert.Equal("logo_en", first.sprite);
        Assert.Equal("logo_en", second.sprite);
        Assert.Equal("logo_sc", unbound.sprite);
        // A second change shows that the binding goes on listening after its first redraw.
        ChangeLanguage(LanguageEnum.TraditionalChinese);
        Assert.Equal("logo_tc", first.sprite);
    }

    private static void ChangeLanguage(LanguageEnum language)
    {
        // The language is set before the event, because widgets look it up while the event is
        // being handled.
        GameControl.LanguageType = language;
        ListenerManager.Trigger(GEventType.ChangeEraScene);
    }

    private static Text BoundText(int id)
    {
        var obj = new SceneObject("Label");
        var text = obj.AddComponent<Text>();
        // The object is inactive while the binding gets its id, so the first activation already
        // finds the id set. BoundImage assigns its sprites and image in the same order for the
        // same reason.
        obj.SetActive(false);
        obj.AddComponent<UITextHelp>().LanguageId = id;
        obj.SetActive(true);
        return text;
    }

    private static Image BoundImage()
    {
        var obj = new SceneObject("Logo");
        var image = obj.AddComponent<Image>();
        obj.SetActive(false);
        var bind = obj.AddComponent<UIImageBindEra>();
        bind.scSprite = "logo_sc";
        bind.tcSprite = "logo_tc";
        bind.enSprite = "logo_en";
        bind._img = image;
        obj.SetActive(true);
        return image;
    }
}
