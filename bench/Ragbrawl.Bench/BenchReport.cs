using System.Globalization;
using System.Text.Json;

namespace Ragbrawl.Bench;

/// <summary>
/// Collects figures: each prints at once as <c>name value unit (target …)</c>; at the end <see cref="WriteTable"/>
/// lists them all beside their targets, and the JSON file holds the same.
/// </summary>
public sealed class BenchReport
{
    private readonly List<(string Name, double Value)> figures = new();
    private readonly List<(string Unit, string? Target, string Shown)> details = new();
    private readonly TextWriter output;

    public BenchReport(TextWriter output) => this.output = output;

    public IReadOnlyList<(string Name, double Value)> Figures => figures;

    /// <param name="target">What the figure should be, e.g. "&lt; 1000"; null for a figure with no target.</param>
    public void Add(string name, double value, string unit, string? target = null)
    {
        figures.Add((name, value));
        string shown = value.ToString(Math.Abs(value) >= 100 || value == Math.Floor(value) ? "0.#" : "0.###", CultureInfo.InvariantCulture);
        details.Add((unit, target, shown));
        output.WriteLine(target == null ? $"{name} {shown} {unit}" : $"{name} {shown} {unit} (target {target})");
        output.Flush();
    }

    /// <summary>A line that is not a figure (a note on what was measured).</summary>
    public void Note(string text) => output.WriteLine("# " + text);

    /// <summary>
    /// Whether <paramref name="value"/> meets a target written as "&lt; 1000", "&lt;= 1.25", "&gt;= 30" or a plain
    /// number (equal to it); null for a target in words ("one per mesh"), which a person judges.
    /// </summary>
    public static bool? Meets(double value, string? target)
    {
        if (target == null) return null;
        string t = target.Trim();
        string op = t.StartsWith("<=") || t.StartsWith(">=") ? t[..2] : t.StartsWith('<') || t.StartsWith('>') ? t[..1] : "=";
        if (!double.TryParse(op == "=" ? t : t[op.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out double limit)) return null;
        return op switch
        {
            "<" => value < limit,
            "<=" => value <= limit,
            ">" => value > limit,
            ">=" => value >= limit,
            _ => value == limit,
        };
    }

    /// <summary>One table of every figure so far, each beside its target and whether it met it, then a count.</summary>
    public void WriteTable(TextWriter to)
    {
        if (figures.Count == 0) return;
        int nameWidth = Math.Max(6, figures.Max(f => f.Name.Length)) + 2;
        int valueWidth = Math.Max(5, details.Max(d => (d.Shown + " " + d.Unit).Length)) + 2;
        int targetWidth = Math.Max(6, details.Max(d => d.Target?.Length ?? 1)) + 2;
        to.WriteLine();
        to.WriteLine("figure".PadRight(nameWidth) + "value".PadRight(valueWidth) + "target".PadRight(targetWidth) + "met");
        int withTarget = 0, met = 0, missed = 0;
        for (int i = 0; i < figures.Count; i++)
        {
            var (unit, target, shown) = details[i];
            bool? ok = Meets(figures[i].Value, target);
            if (target != null) withTarget++;
            if (ok == true) met++;
            if (ok == false) missed++;
            to.WriteLine(figures[i].Name.PadRight(nameWidth) + (shown + " " + unit).PadRight(valueWidth) + (target ?? "-").PadRight(targetWidth)
                + (ok switch { true => "yes", false => "NO", null => target == null ? "" : "judge" }));
        }
        to.WriteLine($"# {figures.Count} figures, {withTarget} with a target: {met} met, {missed} missed, {withTarget - met - missed} to judge by eye");
        to.Flush();
    }

    /// <summary>
    /// <c>{ "name": value, … }</c> as the bench always wrote, then <c>"targets"</c>: for each figure with a target its
    /// unit, the target and whether it was met (null where a person judges).
    /// </summary>
    public void WriteJson(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        writer.WriteStartObject();
        foreach (var (name, value) in figures) writer.WriteNumber(name, Math.Round(value, 3));
        writer.WriteStartObject("targets");
        for (int i = 0; i < figures.Count; i++)
        {
            var (unit, target, _) = details[i];
            if (target == null) continue;
            writer.WriteStartObject(figures[i].Name);
            writer.WriteString("unit", unit);
            writer.WriteString("target", target);
            if (Meets(figures[i].Value, target) is bool ok) writer.WriteBoolean("met", ok);
            else writer.WriteNull("met");
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>The value at fraction <paramref name="q"/> (0.5 median, 0.99 p99) of the samples.</summary>
    public static double Quantile(double[] samples, double q)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
