/*
 * Starts the JIT profile before the launch, so its recording covers AppMain.
 */
using IronRails.App;
using IronRails.Launch;

StartupJit.Start();
return AppMain.Run(args, new WindowHostFactory());
