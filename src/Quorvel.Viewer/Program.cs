/*
 * Starts the run clock before parsing args and running the viewer.
 */
using Quorvel.Engine.Diagnostics;
using Quorvel.Viewer;

RunClock.Start();
return ViewerCommandLine.Run(args, ViewerApp.Run);
