// Scene.Current, the log and the one window are process-wide, as in the game itself, so every test
// that runs the game in this process shares the assembly's one collection (or the window's) and
// runs one at a time. Only the classes that start the built program in processes of their own name
// a collection of their own, and run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
