/*
 * Turns parsed picture JSON into settings and PictureLayer values for PicturePainter, and lends
 * its smaller readers to other compilers. Picture reads the settings and calls Layer for each
 * layer; Layer adds the optional within ellipse to what PaintedLayer read. After a fault, reading
 * goes on with a filler value or drops the layer or stop, so one run can report several faults.
 * Results are therefore fit for use only while Faults is 0, which callers must check after
 * reading. Where a method takes a field and a name, the field is a prefix, either empty or ending
 * in a dot.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Norvane.Engine.Rendering;

namespace Norvane.Content;

/// <summary>Reads picture recipes: picture settings and layers, telling each fault with its file and field.</summary>
public sealed class RecipeReader(SourceFile file, ICollection<ContentError> errors)
{
    /// <summary>
    /// These names serve all shapes and paints together; a new layer member must be added here, or
    /// Known reports it as unknown.
    /// </summary>
    private static readonly string[] LayerMembers = ["shape", "rect", "radius", "center", "radii", "color", "linear", "radial", "opacity", "erase", "within"];

    /// <summary>
    /// Goes up only in Fault and is never reset, so it covers everything this reader has read.
    /// </summary>
    public int Faults { get; private set; }

    /// <summary>The picture's own settings: size, pivot, pixels per unit, border and layers.</summary>
    public (int Width, int Height, Vector2 Pivot, float PixelsPerUnit, Vector4 Border, List<PictureLayer> Layers) Picture(JsonElement item, string field)
    {
        var width = Size(item, field, "width");
        var height = Size(item, field, "height");
        // Optional members are looked up before they are read, because Point and Number report an
        // absent member as a fault.
        var pivot = item.TryGetProperty("pivot", out _) ? Point(item, field, "pivot") : new Vector2(0.5f, 0.5f);
        var ppu = item.TryGetProperty("pixelsPerUnit", out _) ? Number(item, field, "pixelsPerUnit") : 100f;
        if (ppu <= 0f)
        {
            Fault($"{field}pixelsPerUnit", "pixels per unit must be above 0");
        }
        var border = Vector4.Zero;
        if (item.TryGetProperty("border", out var b))
        {
            var values = Numbers(b, $"{field}border", 4);
            border = new Vector4(values[0], values[1], values[2], values[3]);
        }
        var layers = new List<PictureLayer>();
        if (!item.TryGetProperty("layers", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Fault($"{field}layers", "an array of layers is required");
        }
        else
        {
            var i = 0;
            foreach (var layer in list.EnumerateArray())
            {
                // A layer that fails is left out, yet the index still moves on, so after a bad
                // first layer the next one is still reported as layers[1], its place in the file.
                if (Layer(layer, $"{field}layers[{i}]") is { } read)
                {
                    layers.Add(read);
                }
                i++;
            }
        }
        return (width, height, pivot, ppu, border, layers);
    }

    /// <summary>Reports members a recipe object does not know.</summary>
    public void Known(JsonElement item, string field, params string[] known)
    {
        foreach (var member in item.EnumerateObject())
        {
            if (!known.Contains(member.Name))
            {
                Fault(field + member.Name, $"unknown member; expected {string.Join(", ", known)}");
            }
        }
    }

    public int Size(JsonElement item, string field, string name)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. 12.5, 0
        // and 8193 all end in the fault; the 1 returned lets reading go on.
        if (!item.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n < 1 || n > 8192)
        {
            Fault(field + name, "a whole number of pixels from 1 to 8192 is required");
            return 1;
        }
        return n;
    }

    public float Number(JsonElement item, string field, string name)
    {
        if (!item.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
        {
            Fault(field + name, "a number is required");
            return 0f;
        }
        return v.GetSingle();
    }

    public string? Text(JsonElement item, string field, string name)
    {
        if (!item.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0)
        {
            Fault(field + name, "a text is required");
            return null;
        }
        return v.GetString();
    }

    private PictureLayer? Layer(JsonElement layer, string field)
    {
        var painted = PaintedLayer(layer, field);
        // A layer that failed has reported why, so its within member is not looked at.
        if (painted is null || !layer.TryGetProperty("within", out var within))
        {
            return painted;
        }
        var at = field + ".within.";
        if (within.ValueKind != JsonValueKind.Object)
        {
            Fault(field + ".within", "within is a circle {center, radius} or an ellipse {center, radii}");
            return null;
        }
        Known(within, at, "center", "radius", "radii");
        // One radius fills both axes, so a radius of 8 becomes the radii 8 and 8; radii wins when
        // both are given.
        var radii = within.TryGetProperty("radii", out _) ? Point(within, at, "radii") : new Vector2(Number(within, at, "radius"));
        // The painter takes within radii of 0 or less to mean no limit, so such a value would
        // leave the shape uncut.
        if (radii.X <= 0f || radii.Y <= 0f)
        {
            Fault(at + "radius", "radii must be above 0");
        }
        return painted with { WithinCenter = Point(within, at, "center"), WithinRadii = radii };
    }

    private PictureLayer? PaintedLayer(JsonElement layer, string field)
    {
        if (layer.ValueKind != JsonValueKind.Object)
        {
            Fault(field, "a layer is an object with a shape and a paint");
            return null;
        }
        var at = field + ".";
        Known(layer, at, LayerMembers);
        var shapeName = Text(layer, at, "shape");
        PictureShape shape;
        // Only the values of the chosen shape are filled in below; the others keep these zeros.
        var rect = default(RectF);
        var radius = 0f;
        var center = Vector2.Zero;
        var radii = Vector2.Zero;
        switch (shapeName)
        {
            case "fill":
                shape = PictureShape.Fill;
                break;
            case "rect":
                shape = PictureShape.Rect;
                var r = layer.TryGetProperty("rect", out var rv) ? Numbers(rv, at + "rect", 4) : Missing(at + "rect", 4);
                rect = new RectF(r[0], r[1], r[2], r[3]);
                radius = layer.TryGetProperty("radius", out _) ? Number(layer, at, "radius") : 0f;
                break;
            case "ellipse":
            case "circle":
                shape = PictureShape.Ellipse;
                center = Point(layer, at, "center");
                if (shapeName == "circle")
                {
                    var rr = Number(layer, at, "radius");
                    radii = new Vector2(rr, rr);
                }
                else
                {
                    radii = Point(layer, at, "radii");
                }
                // EllipseDistance in the painter divides by these radii, so 0 must not get
                // through.
                if (radii.X <= 0f || radii.Y <= 0f)
                {
                    Fault(at + (shapeName == "circle" ? "radius" : "radii"), "radii must be above 0");
                }
                break;
            case null:
                // Text has already reported the missing shape.
                return null;
            default:
                Fault(at + "shape", $"'{shapeName}': the shapes are fill, rect, circle and ellipse");
                return null;
        }
        // Opacity outside the range is pulled into it rather than reported: 1.5 becomes 1.
        var opacity = layer.TryGetProperty("opacity", out _) ? Math.Clamp(Number(layer, at, "opacity"), 0f, 1f) : 1f;
        if (layer.TryGetProperty("erase", out var erase))
        {
            if (erase.ValueKind != JsonValueKind.True)
            {
                Fault(at + "erase", "erase is true or left out");
                return null;
            }
            // The painter never asks an erasing layer for its colour, so the paint values stay
            // empty; returning before the paint count means that none is required.
            return new PictureLayer(shape, rect, radius, center, radii, PaintKind.Solid, default, default, default, 0f, [], opacity, Erase: true);
        }
        // Counts the paints present, so that both none and several are reported. Past this test, a
        // layer without color or linear must have radial, which is why GetProperty below needs no
        // check.
        var paints = new[] { "color", "linear", "radial" }.Count(p => layer.TryGetProperty(p, out _));
        if (paints != 1)
        {
            Fault(at + "color", "a layer has exactly one paint: color, linear or radial (or erases)");
            return null;
        }
        if (layer.TryGetProperty("color", out _))
        {
            return new PictureLayer(shape, rect, radius, center, radii, PaintKind.Solid, Color(layer, at, "color"), default, default, 0f, [], opacity);
        }
        if (layer.TryGetProperty("linear", out var linear))
        {
            var g = at + "linear.";
            Known(linear, g, "from", "to", "stops");
            return new PictureLayer(shape, rect, radius, center, radii, PaintKind.Linear, default,
                Point(linear, g, "from"), Point(linear, g, "to"), 0f, Stops(linear, g), opacity);
        }
        var radial = layer.GetProperty("radial");
        var rg = at + "radial.";
        Known(radial, rg, "center", "radius", "stops");
        var gradientRadius = Number(radial, rg, "radius");
        if (gradientRadius <= 0f)
        {
            Fault(rg + "radius", "the radius must be above 0");
        }
        // From carries the centre of a radial gradient, the point PaintAt measures its distance
        // from; To plays no part in this paint.
        return new PictureLayer(shape, rect, radius, center, radii, PaintKind.Radial, default,
            Point(radial, rg, "center"), default, gradientRadius, Stops(radial, rg), opacity);
    }

    private List<GradientStop> Stops(JsonElement gradient, string field)
    {
        var stops = new List<GradientStop>();
        if (!gradient.TryGetProperty("stops", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() < 2)
        {
            Fault(field + "stops", "at least two stops [place, \"#RRGGBB\"] are required");
            return stops;
        }
        var i = 0;
        foreach (var stop in list.EnumerateArray())
        {
            var at = $"{field}stops[{i}]";
            if (stop.ValueKind != JsonValueKind.Array || stop.GetArrayLength() != 2 || stop[0].ValueKind != JsonValueKind.Number
                || stop[1].ValueKind != JsonValueKind.String || !Engine.Rendering.Color.TryParseHtml(stop[1].GetString()!, out var color))
            {
                Fault(at, "a stop is [place from 0 to 1, \"#RRGGBB\" or \"#RRGGBBAA\"]");
            }
            else if (stops.Count > 0 && stop[0].GetSingle() < stops[^1].At)
            {
                // The painter's Gradient takes the first stop at or past a position, which only
                // works on places in rising order. Equal places pass and make a hard edge: with
                // stops at 0, 0.5, 0.5 and 1, position 0.5 takes the second stop's colour, while
                // 0.6 blends the third with the fourth.
                Fault(at, "stops go in order of place");
            }
            else
            {
                stops.Add(new GradientStop(Math.Clamp(stop[0].GetSingle(), 0f, 1f), color));
            }
            i++;
        }
        return stops;
    }

    private Color Color(JsonElement item, string field, string name)
    {
        var text = item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        // The type is written with its namespace because the plain name would mean this method
        // here.
        if (!Engine.Rendering.Color.TryParseHtml(text, out var color))
        {
            Fault(field + name, "a colour \"#RRGGBB\" or \"#RRGGBBAA\" is required");
        }
        return color;
    }

    public Vector2 Point(JsonElement item, string field, string name)
    {
        var values = item.TryGetProperty(name, out var v) ? Numbers(v, field + name, 2) : Missing(field + name, 2);
        return new Vector2(values[0], values[1]);
    }

    /// <summary>
    /// Gives exactly count values even after a fault, when they are all 0, so callers can index the
    /// array without a check.
    /// </summary>
    private float[] Numbers(JsonElement value, string field, int count)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count || value.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
        {
            Fault(field, string.Create(CultureInfo.InvariantCulture, $"an array of {count} numbers is required"));
            return new float[count];
        }
        return value.EnumerateArray().Select(n => n.GetSingle()).ToArray();
    }

    /// <summary>
    /// Serves a member that is absent altogether, with the same message and zeros as Numbers gives
    /// for a bad one.
    /// </summary>
    private float[] Missing(string field, int count)
    {
        Fault(field, string.Create(CultureInfo.InvariantCulture, $"an array of {count} numbers is required"));
        return new float[count];
    }

    /// <summary>
    /// Faults must come through here: one added straight to errors would not be counted, and a
    /// compiler that tests the count would still produce an asset.
    /// </summary>
    public void Fault(string field, string message)
    {
        Faults++;
        errors.Add(new ContentError(file.FullPath, field, message));
    }
}
