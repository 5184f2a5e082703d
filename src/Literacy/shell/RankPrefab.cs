/*
 * Shows three large numbers on a popup card, read once from the study data when the popup starts.
 * Build lays out a tile for each with "0" as its text and hands the number labels to the
 * component, and Start then replaces the zeros. Nothing updates them while the popup stays open.
 */
using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The ranking popup. The app has no server to rank against, so it shows the learner's own record:
/// stars, characters learned and lessons finished.
/// </summary>
public sealed class RankPrefab : Component
{
    public Text textStars { get; private set; } = null!;
    public Text textWords { get; private set; } = null!;
    public Text textLevels { get; private set; } = null!;

    protected override void Start()
    {
        var manager = LiteracyManager.Instance;
        var data = Literacy_DataFactory.Instance;
        // Without a manager this shows 0. The invariant culture keeps the digits the same whatever
        // the device's language.
        textStars.Content = (manager?.starNum ?? 0).ToString(CultureInfo.InvariantCulture);
        // Only entries with isStudy exactly 1 count; any other value is left out.
        textWords.Content = data.wordDataList.Count(w => w.isStudy == 1).ToString(CultureInfo.InvariantCulture);
        textLevels.Content = (manager?.curStudyMax ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var (popup, card, _) = PopupLook.Build(parent!, "RankingPopupPrefab", new Vector2(1100, 640), "我的成绩");
        var rank = popup.Owner.AddComponent<RankPrefab>();
        var tiles = new (string Name, string Caption, Rgba Color)[]
        {
            ("textStars", "星星", Theme.Star),
            ("textWords", "学会的字", Theme.Done),
            ("textLevels", "完成的课", Theme.Secondary),
        };
        var texts = new Text[tiles.Length];
        for (var i = 0; i < tiles.Length; i++)
        {
            // Centres fall at -330, 0 and 330, so tiles 300 wide stand 30 apart. The (i - 1)
            // centres the row for three tiles only.
            var tile = Theme.Element("tile" + i, card, new Vector2(300, 360), new Vector2((i - 1) * 330f, -40));
            Theme.RoundedBox(tile, Rgba.White, Theme.PaperRadius, tiles[i].Color, 6);
            var medal = Theme.Element("imgMedal", tile, new Vector2(190, 190), new Vector2(0, 50));
            Theme.Ellipse(medal, tiles[i].Color);
            var number = Theme.Element(tiles[i].Name, medal, medal.Size);
            texts[i] = Theme.SkyLabel(number, "0", 80);
            var caption = Theme.Element("textCaption", tile, new Vector2(280, 70), new Vector2(0, -115));
            Theme.Label(caption, tiles[i].Caption, Theme.BodySize + 4, Theme.Ink, TextAlign.MiddleCenter, true);
        }
        // These indexes follow the order of the tiles array, so reorder both together.
        rank.textStars = texts[0];
        rank.textWords = texts[1];
        rank.textLevels = texts[2];
        return popup.Owner;
    }
}
