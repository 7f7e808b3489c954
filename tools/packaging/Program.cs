using Featherstorm.Tools.Packaging;

// Usage:
//   dotnet run --project tools/packaging -- icons FOLDER
//       writes FOLDER/hicolor/NxN/apps/featherstorm.png (16 to 256) and FOLDER/featherstorm.ico
//   dotnet run --project tools/packaging -- check-windows-exe FILE
//       exits 0 when FILE starts without a console window and carries an icon, 1 (saying why) when not
const string usage = "usage: icons FOLDER | check-windows-exe FILE";
if (args.Length != 2)
{
    Console.Error.WriteLine(usage);
    return 2;
}

switch (args[0])
{
    case "icons":
        foreach (var file in IconSet.Write(args[1])) Console.WriteLine(file);
        return 0;
    case "check-windows-exe":
        return ExecutableCheck.Run(args[1], Console.Out, Console.Error);
    default:
        Console.Error.WriteLine(usage);
        return 2;
}
