using System.Globalization;
using BalanceLab;

// balance-report REPORTS_FOLDER OUT_FOLDER [--note TEXT]
// Reads every *.csv under REPORTS_FOLDER (one bot player per file, any number of machines' worth) and
// writes OUT_FOLDER/report.md with its plots.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: BalanceLab REPORTS_FOLDER OUT_FOLDER [--note TEXT]");
    return 2;
}
string? note = null;
for (int i = 2; i < args.Length; i++)
    if (args[i] == "--note" && i + 1 < args.Length) note = args[++i];
if (!Directory.Exists(args[0]))
{
    Console.Error.WriteLine($"BalanceLab: no folder {args[0]}");
    return 2;
}
var players = BalanceTable.ReadFolder(args[0]);
if (players.Count == 0)
{
    Console.Error.WriteLine($"BalanceLab: no report lines under {args[0]}");
    return 1;
}
var figures = BalanceTable.Add(players);
var path = Report.Write(figures, args[1], note);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"BalanceLab: {players.Count} players, {figures.Values.Sum(p => p.attemptLines)} level attempts -> {path}"));
return 0;
