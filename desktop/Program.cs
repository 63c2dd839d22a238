// Passes the arguments and a callback that runs DesktopHost to App.Main, whose result becomes the
// exit code.
return Heliox.Game.App.Main(args, session => Heliox.Desktop.DesktopHost.Run(session));
