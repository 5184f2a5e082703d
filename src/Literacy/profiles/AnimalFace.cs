/*
 * Draws one of six animal faces from plain ellipses and triangles, picked by the text in Animal.
 * Sizes and positions are fractions of one radius around a centre at (0, 0), with positive y
 * upwards, so a face scales as a whole. Draw paints from back to front, so the order of its calls
 * decides which shape covers which. The helpers Eyes, Cheeks and Beak hold the features that
 * several animals share; the panda has eyes of its own.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The face of one of the app's animals, drawn flat in the colours of its model (the map's bird and
/// dragon, the balloon game's chick, bunny, piglet and panda): how a child who cannot read yet finds
/// their own name on the picker.
/// </summary>
public sealed class AnimalFace : IconGraphic
{
    /// <summary>
    /// One of the keys in Family.Animals. It can be set again on a live face, as ChildrenPanel does
    /// when its rows are refilled.
    /// </summary>
    public string Animal = Family.Animals[0];

    private static readonly Rgba Eye = Rgba.Hex("#2E2A36");
    private static readonly Rgba Cheek = Rgba.Hex("#FF9AA8");

    public override void Draw(IUIPainter p, float alpha)
    {
        // Some parts reach past r, so r is kept below R: the bird's tuft ends at 0.86r + 0.22r =
        // 1.08r, about 0.99R.
        var r = R * 0.92f;
        // Replaces the parsed colour's alpha with the product of both fades, so all the layers
        // fade together.
        Rgba C(string hex) => Rgba.Hex(hex) with { A = alpha * Alpha };
        var eye = Eye with { A = alpha * Alpha };
        var cheek = Cheek with { A = alpha * Alpha * 0.8f };
        var white = Rgba.White with { A = alpha * Alpha };
        // "bird" has no case of its own and lands in default, as does an unknown key. An animal
        // added to Family.Animals therefore shows as the bird until it gets a case here.
        switch (Animal)
        {
            case "dragon":
                // two little horns, a round green head, a pale snout
                Polygon(p, [new(-r * 0.55f, r * 0.55f), new(-r * 0.62f, r * 1.0f), new(-r * 0.28f, r * 0.72f)], C("#FFC83D"));
                Polygon(p, [new(r * 0.55f, r * 0.55f), new(r * 0.62f, r * 1.0f), new(r * 0.28f, r * 0.72f)], C("#FFC83D"));
                // The head comes after the horns to hide their bases: both lower corners of each
                // horn lie inside this ellipse and only the tip stands out.
                p.FillEllipse(0, 0, r * 0.86f, r * 0.8f, C("#7ACB5A"));
                p.FillEllipse(0, -r * 0.36f, r * 0.5f, r * 0.32f, C("#D8F2B8"));
                p.FillEllipse(-r * 0.16f, -r * 0.32f, r * 0.05f, r * 0.05f, C("#4E8F35"));
                p.FillEllipse(r * 0.16f, -r * 0.32f, r * 0.05f, r * 0.05f, C("#4E8F35"));
                Eyes(p, r, 0.15f, eye, white);
                break;
            case "chick":
                p.FillEllipse(0, r * 0.82f, r * 0.12f, r * 0.2f, C("#FF9F43"));
                p.FillEllipse(0, 0, r * 0.86f, r * 0.84f, C("#FFD84D"));
                Beak(p, r, C("#FF8C2E"));
                Eyes(p, r, 0.12f, eye, white);
                Cheeks(p, r, cheek);
                break;
            case "bunny":
                p.FillEllipse(-r * 0.3f, r * 0.72f, r * 0.2f, r * 0.42f, C("#F1ECE4"));
                p.FillEllipse(r * 0.3f, r * 0.72f, r * 0.2f, r * 0.42f, C("#F1ECE4"));
                p.FillEllipse(-r * 0.3f, r * 0.72f, r * 0.1f, r * 0.3f, C("#FFB3C1"));
                p.FillEllipse(r * 0.3f, r * 0.72f, r * 0.1f, r * 0.3f, C("#FFB3C1"));
                // Covers the ears' lower ends: they start at 0.72r - 0.42r = 0.3r, while the head
                // reaches up to 0.62r.
                p.FillEllipse(0, -r * 0.1f, r * 0.8f, r * 0.72f, C("#FAF7F2"));
                // The outline keeps the nearly white head visible on the white discs the faces sit
                // on.
                p.StrokeEllipse(0, -r * 0.1f, r * 0.8f, r * 0.72f, r * 0.04f, C("#E6DED2"));
                p.FillEllipse(0, -r * 0.32f, r * 0.1f, r * 0.07f, C("#FF8FA6"));
                Eyes(p, r, 0.0f, eye, white);
                Cheeks(p, r, cheek);
                break;
            case "piglet":
                Polygon(p, [new(-r * 0.75f, r * 0.4f), new(-r * 0.7f, r * 0.9f), new(-r * 0.3f, r * 0.68f)], C("#F58DA8"));
                Polygon(p, [new(r * 0.75f, r * 0.4f), new(r * 0.7f, r * 0.9f), new(r * 0.3f, r * 0.68f)], C("#F58DA8"));
                p.FillEllipse(0, 0, r * 0.88f, r * 0.8f, C("#FFB6C8"));
                p.FillEllipse(0, -r * 0.3f, r * 0.34f, r * 0.24f, C("#FFA3BA"));
                p.FillEllipse(-r * 0.12f, -r * 0.3f, r * 0.06f, r * 0.09f, C("#C2607A"));
                p.FillEllipse(r * 0.12f, -r * 0.3f, r * 0.06f, r * 0.09f, C("#C2607A"));
                Eyes(p, r, 0.18f, eye, white);
                break;
            case "panda":
                p.FillEllipse(-r * 0.62f, r * 0.6f, r * 0.26f, r * 0.26f, C("#34313D"));
                p.FillEllipse(r * 0.62f, r * 0.6f, r * 0.26f, r * 0.26f, C("#34313D"));
                p.FillEllipse(0, 0, r * 0.88f, r * 0.8f, C("#FAFAF7"));
                p.StrokeEllipse(0, 0, r * 0.88f, r * 0.8f, r * 0.04f, C("#E3E1DA"));
                // Eyes would put dark eyes on these dark patches, so the panda gets a white disc
                // with a smaller pupil, leaving a white rim 0.035r wide.
                p.FillEllipse(-r * 0.32f, r * 0.08f, r * 0.2f, r * 0.25f, C("#34313D"));
                p.FillEllipse(r * 0.32f, r * 0.08f, r * 0.2f, r * 0.25f, C("#34313D"));
                p.FillEllipse(-r * 0.3f, r * 0.1f, r * 0.08f, r * 0.08f, white);
                p.FillEllipse(r * 0.3f, r * 0.1f, r * 0.08f, r * 0.08f, white);
                p.FillEllipse(-r * 0.3f, r * 0.1f, r * 0.045f, r * 0.045f, eye);
                p.FillEllipse(r * 0.3f, r * 0.1f, r * 0.045f, r * 0.045f, eye);
                p.FillEllipse(0, -r * 0.3f, r * 0.12f, r * 0.08f, C("#34313D"));
                break;
            default:
                // the map's bird: blue with a tuft, a pale face and an orange beak
                p.FillEllipse(r * 0.12f, r * 0.86f, r * 0.12f, r * 0.22f, C("#7CC8F5"));
                p.FillEllipse(0, 0, r * 0.88f, r * 0.82f, C("#5DB8F0"));
                p.FillEllipse(0, -r * 0.18f, r * 0.6f, r * 0.5f, C("#FFF1D6"));
                Beak(p, r, C("#FFA53B"));
                Eyes(p, r, 0.1f, eye, white);
                Cheeks(p, r, C("#FF9DB5") with { A = alpha * Alpha * 0.8f });
                break;
        }
    }

    /// <summary>
    /// The height up is a fraction of r, so each animal can place its eyes to suit its head.
    /// </summary>
    private static void Eyes(IUIPainter p, float r, float up, Rgba eye, Rgba shine)
    {
        for (var side = -1f; side <= 1f; side += 2f)
        {
            var at = new Vector2(side * r * 0.32f, r * up);
            p.FillEllipse(at.X, at.Y, r * 0.11f, r * 0.13f, eye);
            // The shine is offset the same way in both eyes, not mirrored with side, as if lit
            // from the upper right.
            p.FillEllipse(at.X + r * 0.035f, at.Y + r * 0.045f, r * 0.035f, r * 0.035f, shine);
        }
    }

    private static void Cheeks(IUIPainter p, float r, Rgba cheek)
    {
        p.FillEllipse(-r * 0.55f, -r * 0.2f, r * 0.12f, r * 0.08f, cheek);
        p.FillEllipse(r * 0.55f, -r * 0.2f, r * 0.12f, r * 0.08f, cheek);
    }

    /// <summary>
    /// A triangle pointing down: 0.28r wide at the top and 0.24r tall.
    /// </summary>
    private static void Beak(IUIPainter p, float r, Rgba color) =>
        Polygon(p, [new(-r * 0.14f, -r * 0.1f), new(r * 0.14f, -r * 0.1f), new(0, -r * 0.34f)], color);
}
