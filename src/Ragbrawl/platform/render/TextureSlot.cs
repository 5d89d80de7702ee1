namespace Ragbrawl.Platform;

/// <summary>
/// A material's texture slot, named as scene data names it ("_MainTex"). The name is looked up once, when the slot
/// is made; after that a slot is a number, so reading or writing a slot's offset every frame hashes no string.
/// </summary>
public readonly record struct TextureSlot
{
    private static readonly List<string> names = [];

    /// <summary>"_MainTex", the texture that is drawn (also the default slot).</summary>
    public static readonly TextureSlot Main = Named("_MainTex");

    private TextureSlot(int index) => Index = index;

    internal int Index { get; }

    public string Name
    {
        get { lock (names) return names[Index]; }
    }

    /// <summary>The slot of a name: the same name always gives the same slot.</summary>
    public static TextureSlot Named(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (names)
        {
            int i = names.IndexOf(name);
            if (i < 0)
            {
                i = names.Count;
                names.Add(name);
            }
            return new TextureSlot(i);
        }
    }

    public override string ToString() => Name;
}
