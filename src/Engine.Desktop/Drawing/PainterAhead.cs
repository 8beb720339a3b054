namespace Slidefire.Desktop;

/// <summary>
/// The painter's start-up work that needs no GL context (the stock shapes' corners, the effect
/// sheet's pixels), done on helper threads while the window opens, so the painter only uploads.
/// Each part is taken once; a part that threw throws where it is taken.
/// </summary>
internal sealed class PainterAhead
{
    private readonly Task<MeshData[]> shapes;
    private readonly Task<byte[]> sheet;

    private PainterAhead(Task<MeshData[]> shapes, Task<byte[]> sheet)
    {
        this.shapes = shapes;
        this.sheet = sheet;
    }

    public static PainterAhead Begin() => new(Task.Run(MeshLibrary.Shapes), Task.Run(SpriteSheet.Pixels));

    public MeshData[] Shapes => shapes.GetAwaiter().GetResult();

    public byte[] SheetPixels => sheet.GetAwaiter().GetResult();
}
