namespace Slidefire.Engine;

/// <summary>A shipped text asset: its file name without extension, its content path ("Levels/Level 7") and its text.</summary>
public sealed record ContentAsset(string Name, string Path, string Text);
