namespace Brisle.Utilities;

// The five listener shapes of the bus share one name, told apart by arity. They are invariant on
// purpose: the bus matches a broadcast to its listeners by exact callback type.

public delegate void Callback();

public delegate void Callback<T>(T arg1);

public delegate void Callback<T, U>(T arg1, U arg2);

public delegate void Callback<T, U, V>(T arg1, U arg2, V arg3);

public delegate void Callback<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4);
