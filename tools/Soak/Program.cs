using System.Diagnostics;
using System.Globalization;
using Brrrista.Soak;

// soak [--drinks N] [--seed S] [--from D] [--allow-mb M] [--resizes] [--with-ice]: plays N drinks with the
// autoplay in the headless host, prints what the game holds after each, and fails when anything grows from
// drink D on (managed memory by more than M MB) or a drink goes wrong. --resizes makes the window twice as
// big for each drink and small again at home; --with-ice makes every drink make its ice first.
var drinks = 200;
var seed = 1;
var from = 10;
var allowMb = 10;
var resizes = args.Contains("--resizes");
var withIce = args.Contains("--with-ice");
args = [.. args.Where(a => a is not ("--resizes" or "--with-ice"))];
for (var i = 0; i + 1 < args.Length; i += 2)
{
    var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--drinks": drinks = value; break;
        case "--seed": seed = value; break;
        case "--from": from = value; break;
        case "--allow-mb": allowMb = value; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}

var clock = Stopwatch.StartNew();
var (figures, failures) = SoakRun.Run(drinks, seed, f => Console.WriteLine($"{f} ({clock.Elapsed.TotalSeconds:F0} s)"), resizes, withIce);
failures.AddRange(SoakRun.Growth(figures, from, allowMb * 1048576L));
Console.WriteLine($"{figures.Count} drinks (seed {seed}) in {clock.Elapsed.TotalSeconds:F0} s: {(failures.Count == 0 ? $"flat from drink {from} on" : "FAILED")}");
foreach (var f in failures) Console.WriteLine("  FAILED " + f);
return failures.Count == 0 && figures.Count == drinks ? 0 : 1;
