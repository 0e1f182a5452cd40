using Quorvel.Viewer;

return ViewerCommandLine.Run(args, ViewerApp.Run);
