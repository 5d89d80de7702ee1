using System.Globalization;
using System.Text.Json;

namespace Ragbrawl.Bench;

/// <summary>Collects figures: each prints at once as <c>name value unit (target …)</c> and goes into the JSON file.</summary>
public sealed class BenchReport
{
    private readonly List<(string Name, double Value)> figures = new();
    private readonly TextWriter output;

    public BenchReport(TextWriter output) => this.output = output;

    public IReadOnlyList<(string Name, double Value)> Figures => figures;

    /// <param name="target">What the figure should be, e.g. "&lt; 1000"; null for a figure with no target.</param>
    public void Add(string name, double value, string unit, string? target = null)
    {
        figures.Add((name, value));
        string shown = value.ToString(Math.Abs(value) >= 100 || value == Math.Floor(value) ? "0.#" : "0.###", CultureInfo.InvariantCulture);
        output.WriteLine(target == null ? $"{name} {shown} {unit}" : $"{name} {shown} {unit} (target {target})");
        output.Flush();
    }

    /// <summary>A line that is not a figure (a note on what was measured).</summary>
    public void Note(string text) => output.WriteLine("# " + text);

    public void WriteJson(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (name, value) in figures) writer.WriteNumber(name, Math.Round(value, 3));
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
