using Quorvel.Viewer;

return ViewerCommandLine.Command(ViewerApp.Run).Parse(args).Invoke();
