using System.Runtime.InteropServices;
using Quillmere.Sandbox.Commands;

using var stop = new CancellationTokenSource();
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopInGoodOrder);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopInGoodOrder);
using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, StopInGoodOrder);
return await SandboxCommandLine.RunAsync(args, Console.Out, Console.Error, stop.Token);

void StopInGoodOrder(PosixSignalContext signal)
{
    signal.Cancel = true;
    stop.Cancel();
}
