using IronRails.App;
using IronRails.Launch;

return AppMain.Run(args, new WindowHostFactory());
