using IronRails.App;

return AppMain.Run(args);
