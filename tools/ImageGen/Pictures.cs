/*
 * Holds the catalogue of generated textures as data: each record ties a load path and a pixel size
 * to a delegate that paints it. Building the list draws nothing. Program.cs walks it, and Png.Draw
 * makes a square surface, scales it so that the 100 x 100 box of Shapes fills it, and calls the
 * delegate, so a Draw method works in box units and not in pixels. The same list feeds
 * SpriteManifest, which keeps the entries whose SliceBorder is above zero, and the search for
 * stray PNGs, which reports a file whose path is not listed.
 */
using SkiaSharp;

namespace Marvek.Tools.ImageGen;

/// <summary>
/// A picture by the path the game loads it under, its width and height in pixels, how to draw it, and for a
/// picture drawn sliced the width of its slice border on every side, in pixels.
/// </summary>
internal sealed record Picture(string Path, int Size, Action<SKCanvas> Draw, int SliceBorder = 0);

/// <summary>Every picture of the game. A new one is one line here, and one row in assets/textures/README.md.</summary>
internal static class Pictures
{
    /// <summary>
    /// Built once and then shared by its readers. The spreads bring in lists made elsewhere, and
    /// the lambdas fix an extra argument such as an id, a colour or an angle. A path has no
    /// extension and uses forward slashes, because Program.cs adds .png and swaps the separators.
    /// Two entries with one path would overwrite each other's file, so paths must stay unique. A
    /// slice border has to cover the corner in pixels: slice_round_rect has a radius of 25 box
    /// units, which at 64 pixels is 25 * 64 / 100 = 16.
    /// </summary>
    public static IReadOnlyList<Picture> All { get; } =
    [
        .. Grounds.Ids.Select(id => new Picture($"textures/ui/global/ic_{id}", 128, c => Grounds.Icon(c, id))),
        .. CarIcons.Pictures,
        new("textures/ui/global/tab_grounds", 64, Grounds.FlagGlyph),
        new("textures/ui/global/tab_manage", 64, Grounds.WrenchGlyph),
        new("textures/ui/global/tab_income", 64, Grounds.BarsGlyph),
        new("textures/ui/global/icon_flow", 128, Grounds.FlowIcon),
        new("textures/ui/global/icon_inside", 128, Grounds.InsideIcon),
        new("textures/ui/common/icon_qian", 128, Currency.Coin),
        new("textures/ui/common/iconb_zuanshi", 128, Currency.Gem),
        new("textures/ui/common/old/icon_zan", 128, Currency.Heart),
        new("textures/ui/expertPanel/star", 64, Badges.Star),
        new("textures/ui/expertPanel/star_n_1", 64, Badges.EmptyStar),
        new("textures/ui/building/di_lan", 128, c => Badges.RankGround(c, Palette.HeaderBlue)),
        new("textures/ui/building/di_hong", 128, c => Badges.RankGround(c, Palette.Warning)),
        new("textures/ui/building/di_zi", 128, c => Badges.RankGround(c, Palette.Video)),
        new("textures/ui/common/red_point", 48, Badges.RedPoint),
        .. Coaches.Pictures,
        new("textures/ui/common/glyph_close", 64, Glyphs.Close),
        new("textures/ui/common/glyph_arrow_left", 64, c => Glyphs.Arrow(c, 180)),
        new("textures/ui/common/glyph_arrow_right", 64, c => Glyphs.Arrow(c, 0)),
        new("textures/ui/common/glyph_arrow_up", 64, c => Glyphs.Arrow(c, 270)),
        new("textures/ui/common/glyph_arrow_down", 64, c => Glyphs.Arrow(c, 90)),
        new("textures/ui/common/glyph_check", 64, Glyphs.Check),
        new("textures/ui/common/glyph_plus", 64, Glyphs.Plus),
        new("textures/ui/common/glyph_minus", 64, Glyphs.Minus),
        new("textures/ui/common/glyph_lock", 64, Glyphs.Lock),
        new("textures/ui/common/glyph_video", 64, Glyphs.Video),
        new("textures/ui/common/glyph_gift", 64, Glyphs.Gift),
        new("textures/ui/common/slice_round_rect", 64, Slices.RoundRect, SliceBorder: 16),
        new("textures/ui/common/slice_circle", 64, Slices.Circle, SliceBorder: 32),
        new("textures/ui/main/btn_grounds", 64, MainGlyphs.Grounds),
        new("textures/ui/main/btn_manage", 64, MainGlyphs.Manage),
        new("textures/ui/main/btn_income", 64, MainGlyphs.Income),
        new("textures/ui/main/btn_coach", 64, MainGlyphs.Coach),
        new("textures/ui/main/btn_shop", 64, MainGlyphs.Shop),
        new("textures/ui/main/btn_tasks", 64, MainGlyphs.Tasks),
        new("textures/ui/main/btn_drive", 64, MainGlyphs.Drive),
        new("textures/ui/main/btn_daily", 64, MainGlyphs.Daily),
        new("textures/ui/main/btn_sign", 64, MainGlyphs.Sign),
        new("textures/ui/main/btn_wheel", 64, MainGlyphs.Wheel),
        new("textures/ui/main/btn_growth", 64, MainGlyphs.Growth),
        new("textures/ui/main/btn_options", 64, MainGlyphs.Options),
        new("textures/ui/main/offer_motivation", 64, MainGlyphs.Motivation),
        new("textures/ui/main/offer_invest", 64, MainGlyphs.Invest),
        new("textures/ui/main/offer_publicity", 64, MainGlyphs.Publicity),
        new("textures/ui/main/event", 64, MainGlyphs.Event),
        new("textures/ui/main/find", 64, MainGlyphs.Find),
        new("textures/ui/main/hand", 64, MainGlyphs.Hand),
        new("textures/ui/main/mistake", 128, MainGlyphs.Mistake),
        new("textures/ui/main/icon_minute_money", 128, MainGlyphs.MinuteMoney),
        new("textures/ui/start/logo", 256, Boot.Emblem),
        new("textures/ui/start/loading_spinner", 128, Boot.Spinner),
        new("textures/ui/emoji/emoji1", 128, Emoji.Glad),
        new("textures/ui/emoji/emoji2", 128, Emoji.Proud),
        new("textures/ui/emoji/emoji3", 128, Emoji.Sad),
        new("textures/ui/emoji/emoji4", 128, Emoji.Cross),
        new("textures/ui/emoji/emoji5", 128, Emoji.Bored),
        new("textures/ui/emoji/emoji6", 128, Emoji.Cheer),
        .. BuildingPanelPictures.All(),
    ];
}
