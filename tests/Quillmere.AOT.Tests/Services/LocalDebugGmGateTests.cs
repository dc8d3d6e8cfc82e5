/*
 * Checks the debug panel's gate, whose evaluator is static and outlives a test, so clearing it
 * also restores the closed state for later tests.
 */
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Tests.Services;

public class LocalDebugGmGateTests
{
    [Fact]
    public void The_panel_is_hidden_unless_an_evaluator_allows_it()
    {
        LocalDebugGmGate.RegisterEvaluator(compiledWithGm => compiledWithGm);
        Assert.Equal((true, false), (LocalDebugGmGate.ShouldShowGmPanel(true), LocalDebugGmGate.ShouldShowGmPanel(false)));

        LocalDebugGmGate.ClearEvaluatorForTests();
        Assert.False(LocalDebugGmGate.ShouldShowGmPanel(true));
    }
}
