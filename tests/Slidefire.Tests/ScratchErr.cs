/*
 * Plays 420 autoplay frames with the development trigger set to FAIL and writes the report to
 * disk, asserting nothing.
 */
using Slidefire.App;
using Slidefire.Engine;
namespace Slidefire.Tests;
public class ScratchErr
{
    [Fact]
    public void Scratch()
    {
        DevelopmentTrigger.ShowPanel = DevelopmentTrigger.FAIL;
        var report = HeadlessRun.Execute(420, seed: 7, autoplay: true);
        DevelopmentTrigger.ShowPanel = null;
        File.WriteAllText("/tmp/shots13/err.txt", report.ToJson());
    }
}
