/*
 * The native side of host calls from scripts. Every host member a script reaches is a closure of one of the three
 * functions below; they hand the call to the managed dispatcher and, when it answers with a negative count (the
 * error value pushed), raise that value here with lua_error. Lua errors unwind with longjmp, which must never cross
 * a .NET frame: by the time lua_error runs, the managed dispatcher has returned.
 *
 * Nothing here links against Lua. The managed side loads the interpreter the game already uses, looks up the few
 * entry points below in it and hands their addresses to scriptcalls_init once, before the first machine is made.
 */

typedef struct lua_State lua_State;
typedef long long lua_Integer;

/* Declared from the interpreter's documented C API (Lua 5.4). */
#define REGISTRY_INDEX (-1000000 - 1000)
#define UPVALUE(i) (REGISTRY_INDEX - (i))
#define TYPE_NUMBER 3
#define TYPE_FUNCTION 6

/* Runs member `member` of the machine behind `machine` on the stack as it is: the number of results, or -1. */
typedef int (*dispatch_fn)(lua_State *L, lua_Integer member, void *machine);

static dispatch_fn dispatch;
static int (*lua_error_fn)(lua_State *L);
static lua_Integer (*lua_tointegerx_fn)(lua_State *L, int index, int *isnum);
static void *(*lua_touserdata_fn)(lua_State *L, int index);
static int (*lua_rawget_fn)(lua_State *L, int index);
static void (*lua_pushvalue_fn)(lua_State *L, int index);
static void (*lua_settop_fn)(lua_State *L, int index);

#define ENTRY_COUNT 7

/* Takes the dispatcher and the interpreter's entry points, in the order declared above. 0 when all are there. */
int scriptcalls_init(int count, void *const *entries)
{
    if (count != ENTRY_COUNT) {
        return -1;
    }

    for (int i = 0; i < ENTRY_COUNT; i++) {
        if (entries[i] == 0) {
            return -1;
        }
    }

    dispatch = (dispatch_fn)entries[0];
    lua_error_fn = (int (*)(lua_State *))entries[1];
    lua_tointegerx_fn = (lua_Integer (*)(lua_State *, int, int *))entries[2];
    lua_touserdata_fn = (void *(*)(lua_State *, int))entries[3];
    lua_rawget_fn = (int (*)(lua_State *, int))entries[4];
    lua_pushvalue_fn = (void (*)(lua_State *, int))entries[5];
    lua_settop_fn = (void (*)(lua_State *, int))entries[6];
    return 0;
}

static int run(lua_State *L, lua_Integer member)
{
    int results = dispatch(L, member, lua_touserdata_fn(L, UPVALUE(2)));
    return results < 0 ? lua_error_fn(L) : results;
}

/* A method, a callback's call, or a type's fallback. Upvalues: member id, machine. */
int scriptcalls_call(lua_State *L)
{
    return run(L, lua_tointegerx_fn(L, UPVALUE(1), 0));
}

/*
 * __index of a type with properties. Upvalues: fallback member id, machine, and the type's table of names: a method
 * is answered from it at once; a property's getter id goes to the host with the receiver only; any other name to the
 * fallback, which says there is no such member.
 */
int scriptcalls_index(lua_State *L)
{
    lua_Integer member;
    lua_settop_fn(L, 2);
    lua_pushvalue_fn(L, 2);
    switch (lua_rawget_fn(L, UPVALUE(3))) {
    case TYPE_FUNCTION:
        return 1;
    case TYPE_NUMBER:
        member = lua_tointegerx_fn(L, -1, 0);
        break;
    default:
        member = lua_tointegerx_fn(L, UPVALUE(1), 0);
        break;
    }

    lua_settop_fn(L, 2);
    return run(L, member);
}

/* __newindex. Upvalues: fallback member id, machine, table of setter ids by name. */
int scriptcalls_newindex(lua_State *L)
{
    lua_Integer member;
    lua_settop_fn(L, 3);
    lua_pushvalue_fn(L, 2);
    member = lua_rawget_fn(L, UPVALUE(3)) == TYPE_NUMBER ? lua_tointegerx_fn(L, -1, 0) : lua_tointegerx_fn(L, UPVALUE(1), 0);
    lua_settop_fn(L, 3);
    return run(L, member);
}
