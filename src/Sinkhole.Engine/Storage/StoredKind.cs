namespace Sinkhole.Engine;

/// <summary>The type a key of the save-file store was written with (kept in the file; never renumber).</summary>
public enum StoredKind
{
    None = 0,
    Int = 1,
    Long = 2,
    Text = 3,
    Bool = 4,
    DateTime = 5,
    Double = 6,
    IntList = 7,
    Image = 8,
}
