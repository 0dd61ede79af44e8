global using Object = Engine.Object;
