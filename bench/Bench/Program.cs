using BenchmarkDotNet.Running;

// Run all: dotnet run -c Release --project bench/Bench -- --filter '*'
// Drawn frames under a display: dotnet run -c Release --project bench/Bench -- --pit-frames 600 [--scene NAME]
// The fight browser's build and frame at N matches: ... -- --browser-scale N
// The inbox's memory with N messages, open and left: ... -- --inbox-memory N
// Drawn frames of a whole fight (the start pressed, only the fight timed): ... -- --fight-frames 1200
if (args.Length is 2 or 4 && args[0] == "--pit-frames" && int.TryParse(args[1], out int frames) && frames > 0)
    return Bench.PitFrameBench.RunWindowed(frames, args.Length == 4 && args[2] == "--scene" ? args[3] : null);
// Drawn frames of the farm map with a full farm, the camera moving: ... -- --farm-frames 1200
if (args.Length == 2 && args[0] == "--farm-frames" && int.TryParse(args[1], out int farmFrames) && farmFrames > 0)
    return Bench.FarmMapBench.RunWindowed(farmFrames);
// Drawn frames of the ball-drop show with 200 balls over the farm map: ... -- --slot-machine-frames 1200
if (args.Length == 2 && args[0] == "--slot-machine-frames" && int.TryParse(args[1], out int slotFrames) && slotFrames > 0)
    return Bench.SlotMachineBench.RunWindowed(slotFrames);
if (args.Length == 2 && args[0] == "--fight-frames" && int.TryParse(args[1], out int fightFrames) && fightFrames > 0)
    return Bench.FightFrameBench.RunWindowed(fightFrames);
// A socket flood held on the real clock: ... -- --flood chat|totals|totals-page PER_SECOND SECONDS
if (args.Length == 4 && args[0] == "--flood" && int.TryParse(args[2], out int rate) && double.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out double secs))
    return Bench.SocketFloodBenchmark.Flood(args[1], rate, secs);
if (args.Length == 2 && args[0] == "--browser-scale" && int.TryParse(args[1], out int scaleCards) && scaleCards > 0)
    return Bench.BrowserScale.Run(scaleCards);
if (args.Length == 2 && args[0] == "--inbox-memory" && int.TryParse(args[1], out int inboxMessages) && inboxMessages > 0)
    return Bench.InboxMemory.Run(inboxMessages);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
