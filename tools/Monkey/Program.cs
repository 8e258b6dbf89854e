/*
 * Plays the monkey run itself when there is one process; otherwise it only starts copies of
 * itself, relays their output and combines their exit codes. The copies get no --processes, so
 * each takes the single-process path. It exits with 0 for no failures, 1 for any and 2 for an
 * unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using Brrrista.Monkey;

// monkey [--events N] [--seed S] [--processes P] [--with-ice]: plays the game headless with a child's random
// hands and fails on errors, exceptions and soft-locks. Several processes split the events, each with its own
// seed. --with-ice makes every drink make its ice first.
var events = 100_000;
var seed = 1;
var processes = 1;
var withIce = args.Contains("--with-ice");
// This switch has no value, so it must go before the loop reads names and values in pairs.
args = [.. args.Where(a => a != "--with-ice")];
for (var i = 0; i + 1 < args.Length; i += 2)
{
    var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--events": events = value; break;
        case "--seed": seed = value; break;
        case "--processes": processes = Math.Max(1, value); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}

if (processes == 1)
{
    var result = MonkeyRun.Run(events, seed, line => Console.Error.WriteLine($"seed {seed}: {line}"), withIce);
    Console.WriteLine($"seed {seed}: {result.Events} events in {result.Seconds:F0} s ({result.EventsPerSecond:F0} events/s), {result.WaysHome} walks home, {result.Restarts} restarts after the child quit");
    Console.WriteLine("  events per scene: " + string.Join(", ", result.EventsPerScene.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")));
    foreach (var f in result.Failures) Console.WriteLine("  FAILED " + f);
    return result.Failures.Count == 0 ? 0 : 1;
}

var self = Environment.ProcessPath!;
var dll = typeof(MonkeyRun).Assembly.Location;
var clock = Stopwatch.StartNew();
// ToList starts all the children at once; left lazy, each would start only after the one before
// had ended.
var children = Enumerable.Range(0, processes).Select(p =>
{
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
    // Under dotnet the process path is the host, which needs the assembly as its first argument.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(dll);
    // The first processes take the remainder: 10 events over 3 give 4, 3 and 3, with seeds 1, 2
    // and 3.
    foreach (var a in new[] { "--events", (events / processes + (p < events % processes ? 1 : 0)).ToString(CultureInfo.InvariantCulture), "--seed", (seed + p).ToString(CultureInfo.InvariantCulture) })
        start.ArgumentList.Add(a);
    if (withIce) start.ArgumentList.Add("--with-ice");
    return Process.Start(start)!;
}).ToList();
var failed = false;
foreach (var child in children)
{
    // Read before waiting, as a child blocked on a full pipe would never exit.
    Console.Write(child.StandardOutput.ReadToEnd());
    child.WaitForExit();
    failed |= child.ExitCode != 0;
}
Console.WriteLine($"{events} events in {processes} processes in {clock.Elapsed.TotalSeconds:F0} s ({events / clock.Elapsed.TotalSeconds:F0} events/s together): {(failed ? "FAILED" : "no failures")}");
return failed ? 1 : 0;
