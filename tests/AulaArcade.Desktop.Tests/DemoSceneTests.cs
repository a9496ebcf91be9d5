/*
 * Runs the demo scene headless for a fixed stretch of game time and compares the gate's count with
 * the status label.
 */
using AulaArcade.Desktop.Demo;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Tests;

public class DemoSceneTests
{
    [Fact]
    public void BallPassesThroughTheGateTriggerAndTheInterfaceSaysSo()
    {
        var host = new GameHost(seed: 1);
        DesktopScenes.RegisterAll(host);
        host.Scenes.LoadScene(DemoScene.Name);
        var run = new HeadlessRunner(host);

        run.Seconds(3.9f); // the ball crosses every 1.5 s, the first time after 0.75 s

        // Crossings fall at 0.75, 2.25 and 3.75 s; the last is so near the end that 2 passes are
        // accepted too.
        var gate = host.FindObjectOfType<GateCounter>()!;
        Assert.InRange(gate.Passes, 2, 3);
        var status = host.Find("Status")!.GetComponent<Label>()!;
        Assert.EndsWith($"gate passes: {gate.Passes}", status.Text);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
