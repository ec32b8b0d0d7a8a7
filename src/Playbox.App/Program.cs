using Playbox.App;

NativeHeap.LimitArenas();
// Options are read by hand: a full command-line library cost more start-up time than the whole window takes to open.
// The console is only touched when something is printed (opening it costs start-up time).
var options = AppOptions.Parse(args, () => Console.Out, () => Console.Error, out int exitCode);
return options == null ? exitCode : PlayboxApp.Run(options);
